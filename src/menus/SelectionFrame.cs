using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>
/// Shows a frame over a level button while the level selection has tinted it as the chosen one, so the
/// choice reads as a choice and not as a dimmed, locked level.
/// </summary>
public sealed class SelectionFrame : Script
{
    public Node? Highlight;

    protected internal override void LateFrame()
    {
        if (Highlight == null) return;
        bool chosen = Node.Get<Picture>() is { } picture && picture.Color == LevelSelection.Selected;
        if (Highlight.ActiveSelf != chosen) Highlight.Active = chosen;
    }
}
