using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The route's share of the screen: the stop gauge while children walk, the fuel gauge (large while
/// filling, small always), the guide line with its turn arrow, the next point's distance and name, the
/// bus's health bar, and the fade overlay. All of it sits under the level's pause and result panels,
/// so a fade or a gauge running when one opens never covers it.
/// </summary>
public sealed record RouteHud(Node StopGauge, GaugeWatch Watch, Picture Fuel, Node GuidePanel, Label GuideText, Label GuideDistance, Label GuideTurn, Label GuideHint, Picture Health, Node Fade)
{
    private static readonly Color FuelColour = Color.Rgb(250, 170, 40);

    /// <param name="canvas">A canvas of the route's own, drawn under the level's panels.</param>
    /// <param name="fuelAtStart">How full the tank is when the level starts.</param>
    public static RouteHud Build(Node canvas, float fuelAtStart)
    {
        var fuelBar = Bar(canvas, "FuelGauge", UiKit.Top, new Vector2(420, 30), new Vector2(0, 160), FuelColour, fuelAtStart);
        UiKit.Text(fuelBar, "Caption", "FILLING THE TANK", 24, new Vector2(0.5f, 0f), new Vector2(420, 32), new Vector2(0, -36), Color.White, bold: true);
        fuelBar.AtUiScale().Hide();

        var (guide, guideTurn, guideDistance, guideText, guideHint) = GuideLine(canvas);

        var health = SmallGauge(canvas, "HealthPanel", "BUS", 92, Color.Rgb(90, 210, 90), 1f);
        var fuelMirror = SmallGauge(canvas, "FuelPanel", "FUEL", 134, FuelColour, fuelAtStart);
        fuelMirror.Add(new FillMirror { Source = fuelBar.Require<Picture>() });

        // over the route's screen, under the level's; in real time, so a pause never holds the screen black
        var fade = canvas.AddChild("Fadein");
        fade.Add(new UiRect { Stretch = true });
        fade.Add(new Picture { Color = Color.Black, BlocksPointer = false });
        var clip = new AnimationClip("FadeIn") { RealTime = true };
        clip.Add(TrackTarget.Color).At(0, 0, 0, 0, 1).At(0.25f, 0, 0, 0, 1).At(1.4f, 0, 0, 0, 0);
        fade.Add(new AnimationPlayer()).Add(clip);
        fade.Hide();

        // shown only while children walk; over the fade, which it follows
        var stopPanel = UiKit.Panel(canvas, "StopPanel", UiKit.Top, new Vector2(480, 86), UiKit.PanelColor, new Vector2(0, 122), 20);
        stopPanel.AtUiScale().Get<Picture>()!.BlocksPointer = false;
        var caption = UiKit.Text(stopPanel, "Caption", "", 22, UiKit.Top, new Vector2(460, 30), new Vector2(0, 8), UiKit.AccentYellow, bold: true);
        var stopGauge = Bar(stopPanel, "StopGauge", new Vector2(0.5f, 1f), new Vector2(420, 26), new Vector2(0, -14), Color.Rgb(80, 200, 110), 1f);
        stopPanel.Hide();
        var watch = canvas.Add(new GaugeWatch { Gauge = stopGauge.Require<Picture>(), Panel = stopPanel, Caption = caption });

        return new RouteHud(stopGauge, watch, fuelBar.Require<Picture>(), guide, guideText, guideDistance, guideTurn, guideHint, health.Require<Picture>(), fade);
    }

    /// <summary>
    /// Under the clock: an arrow for the way to turn, the distance in large digits, then the point's name
    /// over the next turn's hint.
    /// </summary>
    private static (Node Panel, Label Turn, Label Distance, Label Title, Label Hint) GuideLine(Node canvas)
    {
        var left = new Vector2(0f, 0.5f);
        var panel = UiKit.Panel(canvas, "GuidePanel", UiKit.Top, new Vector2(400, 60), UiKit.PanelColor, new Vector2(0, 122), 18);
        panel.AtUiScale().Get<Picture>()!.BlocksPointer = false;
        var sign = UiKit.Panel(panel, "TurnSign", left, new Vector2(48, 48), UiKit.AccentYellow, new Vector2(6, 0), 12);
        sign.Get<Picture>()!.BlocksPointer = false;
        var turn = UiKit.Text(sign, "Turn", "\u2191", 38, new Vector2(0.5f, 0.5f), new Vector2(48, 48), color: UiKit.TextDark, bold: true);
        var distance = UiKit.Text(panel, "GuideDistance", "", 36, left, new Vector2(130, 52), new Vector2(64, 0), Color.White, bold: true, align: 0);
        var title = UiKit.Text(panel, "GuideText", "", 22, left, new Vector2(200, 28), new Vector2(196, -12), Color.Rgb(190, 200, 215), bold: true, align: 0);
        var hint = UiKit.Text(panel, "GuideHint", "", 19, left, new Vector2(200, 24), new Vector2(196, 14), UiKit.AccentYellow, bold: true, align: 0);
        panel.Hide();
        return (panel, turn, distance, title, hint);
    }

    /// <summary>A captioned bar in the top-left column, under the level badge.</summary>
    private static Node SmallGauge(Node canvas, string name, string caption, float top, Color colour, float fill)
    {
        // the caption has room for a longer word than FUEL, as other languages need
        var back = UiKit.Panel(canvas, name, Vector2.Zero, new Vector2(214, 34), UiKit.PanelColor, new Vector2(24, top), 12);
        back.AtUiScale().Get<Picture>()!.BlocksPointer = false;
        UiKit.Text(back, "Caption", caption, 18, new Vector2(0f, 0.5f), new Vector2(76, 30), new Vector2(8, 0), UiKit.AccentYellow, bold: true, align: 0);
        return Bar(back, name.Replace("Panel", "Bar"), new Vector2(1f, 0.5f), new Vector2(120, 16), new Vector2(-10, 0), colour, fill);
    }

    /// <summary>A bar that fills from the left, with a thin frame so its empty part still shows.</summary>
    private static Node Bar(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color colour, float fill)
    {
        var bar = UiKit.Box(parent, name, anchor, size, offset);
        bar.Add(new Picture { Color = colour, Fill = FillStyle.Horizontal, FillAmount = fill, Rounding = 4, BlocksPointer = false });
        var frame = Color.Rgb(230, 235, 245);
        foreach (var (a, s) in new[]
        {
            (new Vector2(0.5f, 0f), new Vector2(size.X, 2)), (new Vector2(0.5f, 1f), new Vector2(size.X, 2)),
            (new Vector2(0f, 0.5f), new Vector2(2, size.Y)), (new Vector2(1f, 0.5f), new Vector2(2, size.Y)),
        })
            UiKit.Box(bar, "Frame", a, s).Add(new Picture { Color = frame, BlocksPointer = false });
        return bar;
    }
}
