using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Promo;

namespace SchoolBus.Scenes.Promo;

/// <summary>
/// The cross-promotion icon in a corner of a canvas: a clipping frame that stays put, the icon that
/// slides inside it, the next game's picture waiting just right of the icon, and a small cross that
/// hides the icon for a while. Build it before any panel or dialog of the canvas, so they cover it.
/// </summary>
public static class PromoIconBuilder
{
    public const float IconSize = 120;
    private const float CrossSize = 30;

    // Dark and a little see-through, so it reads on any game's picture.
    private static readonly Color CrossColor = Color.Rgb(20, 24, 32, 200);

    /// <summary>
    /// Builds the icon centred in <paramref name="area"/> (reference pixels), tied to the screen corner
    /// nearest to it.
    /// </summary>
    public static MiniADdIcon_script Build(Node canvas, UiBox area)
    {
        var size = new Vector2(IconSize, IconSize);
        var screen = new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);
        var corner = new Vector2(area.Center.X < screen.X / 2 ? 0 : 1, area.Center.Y < screen.Y / 2 ? 0 : 1);
        var offset = area.Center + (corner - new Vector2(0.5f)) * size - corner * screen;
        var frame = UiKit.Box(canvas, "MiniADdIcon_Frame", corner, size, offset);
        frame.Require<UiRect>().ClipsChildren = true;

        var icon = UiKit.Box(frame, "MiniADdIcon", Vector2.Zero, size);
        var picture = icon.Add(new Picture { Rounding = 20 });
        var script = icon.Add(new MiniADdIcon_script { switchadicon = true });
        icon.Add(new TapButton()).Bind(script.OnMiniaddicon);

        // The next game waits one icon width to the right, so the slide brings it into the frame.
        var next = UiKit.Box(icon, "NextIcon", Vector2.Zero, size, new Vector2(IconSize, 0));
        next.Add(new Picture { Rounding = 20, BlocksPointer = false });

        var cross = UiKit.Button(icon, "Cross", "×", new Vector2(1, 0), new Vector2(CrossSize, CrossSize), CrossColor, new Vector2(-4, 4), fontSize: 24);
        cross.Bind(script.OnCrossbtn);
        icon.Add(new CrossWithPicture { Icon = picture, Cross = cross.Node });
        return script;
    }
}
