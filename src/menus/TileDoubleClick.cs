using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// On a level tile: a second press soon after the first plays the level, as a double click does on a
/// desktop. The first press has picked the tile; a locked tile is never picked, so it never plays.
/// </summary>
public sealed class TileDoubleClick : Script
{
    /// <summary>Real seconds within which two presses count as one double click.</summary>
    public const float Window = 0.45f;

    public LevelSelection? Selection;
    public int No;

    private double last = double.NegativeInfinity;

    protected internal override void Started() => Node.Require<TapButton>().AddListener(Pressed);

    private void Pressed()
    {
        var selection = Need(Selection);
        bool twice = Time.Real - last <= Window;
        last = twice ? double.NegativeInfinity : Time.Real;
        if (twice && selection.Chosen == No) Engine.Invoke(selection, nameof(LevelSelection.next), selection.next);
    }
}
