using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// A tile's word drawn over its lock shade: dark ink on the bright tile, light ink while the dark shade
/// is on, so a locked level's label still reads.
/// </summary>
public sealed class LockedInk : Script
{
    public Label? Word;
    public Node? Lock;
    public Color Open, Locked;

    protected internal override void LateFrame()
    {
        if (Word == null || Lock == null) return;
        Word.Color = Lock.ActiveInTree ? Locked : Open;
    }
}
