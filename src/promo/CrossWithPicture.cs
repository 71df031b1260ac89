using SchoolBus.Platform;

namespace SchoolBus.Promo;

/// <summary>The icon's × is shown only while the icon shows a picture: a cross over nothing hides nothing.</summary>
public sealed class CrossWithPicture : Script
{
    public Picture? Icon;
    public Node? Cross;

    protected internal override void Started() => LateFrame();

    protected internal override void LateFrame()
    {
        if (Icon == null || Cross == null) return;
        bool shown = Icon is { Enabled: true, Sprite: not null };
        if (Cross.ActiveSelf != shown) Cross.Active = shown;
    }
}
