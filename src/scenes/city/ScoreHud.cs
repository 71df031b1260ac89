using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes.Bus;
using SchoolBus.Score;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The driving score on the city's screen: the notices down the left side, the indicator arrows
/// beside the clock, the breakdown, stars and "New best" on the completion panel and the line saying
/// what cost most on the two losing panels; and the scoring script on the bus, wired to all of it.
/// </summary>
public static class ScoreHud
{
    private const int NoticeLines = 4;
    // under the speed dial (and the cruise readout), clear of the clock and the guide, and right of the
    // column the left mirror sits in, so that a notice never sends the mirror elsewhere
    private const float NoticeLeft = 172, NoticeTop = 372, NoticeStep = 34;

    public static DrivingScore Build(CityHud hud, Node routeCanvas, BusRig bus, LevelManage manager)
    {
        var indicators = IndicatorLamps.Build(bus);
        (indicators.LeftArrow, indicators.RightArrow) = Arrows(hud.Canvas);

        var notices = routeCanvas.Add(new ScoreNotices
        {
            Covers = [hud.Message_box, hud.Pause_Dialouge_Box, hud.everything_panels, hud.Level_Complete_Dialogbox, hud.Level_Field, hud.failpanel],
        });
        for (int i = 0; i < NoticeLines; i++)
        {
            var line = UiKit.Text(routeCanvas, "Notice" + i, "", i == 0 ? 30 : 26, Vector2.Zero, new Vector2(420, NoticeStep), new Vector2(NoticeLeft, NoticeTop + i * NoticeStep), bold: true, align: 0);
            // composed from texts already in the player's language
            line.Verbatim = true;
            line.Shadow = true;
            line.Node.Hide();
            notices.Lines.Add(line);
        }

        var body = hud.everything_panels.Child(1);
        var stars = new List<Node>();
        for (int i = 0; i < 3; i++)
        {
            var lit = body.Find("Medal" + i + "/Lit")!;
            lit.Hide();
            stars.Add(lit);
        }
        var newBest = UiKit.Panel(body, "NewBest", new Vector2(0.5f, 0f), new Vector2(200, 40), UiKit.ButtonGreen, new Vector2(0, 260), 20);
        UiKit.Text(newBest, "Caption", "New best", 26, UiKit.Centre, new Vector2(190, 38), bold: true);
        newBest.Hide();
        var names = UiKit.Text(body, "Breakdown", "", 23, new Vector2(0.5f, 0f), new Vector2(420, 200), new Vector2(-110, 306), align: 0);
        var points = UiKit.Text(body, "BreakdownPoints", "", 23, new Vector2(0.5f, 0f), new Vector2(160, 200), new Vector2(210, 306), bold: true, align: 1);
        names.Verbatim = points.Verbatim = true;
        var total = UiKit.Text(body, "Total", "", 36, new Vector2(0.5f, 1f), new Vector2(600, 48), new Vector2(0, -88), UiKit.AccentYellow, bold: true);

        total.Verbatim = true;
        var score = bus.Root.Add(new DrivingScore
        {
            Drive = bus.Drive,
            Manager = manager,
            Notices = notices,
            Indicators = indicators,
            Breakdown = names,
            BreakdownPoints = points,
            Total = total,
            NewBest = newBest,
            StarLights = stars,
            FailedLine = CostLine(hud.Level_Field),
            TimeUpLine = CostLine(hud.failpanel),
            Limits = CitySpeedZones.Build(),
            Junctions = CitySpeedZones.Junctions(),
            JunctionHalfSize = CityLayout.HalfRoad + 4,
        });
        return score;
    }

    private static (Node Left, Node Right) Arrows(Node canvas)
    {
        var left = UiKit.Text(canvas, "IndicatorLeftArrow", "\u2190", 60, UiKit.Top, new Vector2(70, 70), new Vector2(-170, 26), Color.Rgb(90, 230, 110), bold: true);
        var right = UiKit.Text(canvas, "IndicatorRightArrow", "\u2192", 60, UiKit.Top, new Vector2(70, 70), new Vector2(170, 26), Color.Rgb(90, 230, 110), bold: true);
        left.Node.Hide();
        right.Node.Hide();
        return (left.Node, right.Node);
    }

    private static Label CostLine(Node panel)
    {
        var line = UiKit.Text(panel.Child(1), "CostMost", "", 26, new Vector2(0.5f, 0f), new Vector2(600, 40), new Vector2(0, 160), Color.Rgb(255, 200, 120), bold: true);
        line.Verbatim = true;
        return line;
    }
}
