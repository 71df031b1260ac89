using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Scenes.City;

/// <summary>A round dial in the top-left column: the speed in large digits over "km/h", inside a ring that fills with it.</summary>
public static class SpeedDialBuilder
{
    public const float Diameter = 132f, RingWidth = 9f;

    public static SpeedDial Build(Node canvas, VehicleDrive vehicle)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var dial = UiKit.Panel(canvas, "SpeedDial", Vector2.Zero, new Vector2(Diameter, Diameter), UiKit.PanelColor, new Vector2(24 + (190 - Diameter) / 2, 178), Diameter / 2);
        dial.AtUiScale().Get<Picture>()!.BlocksPointer = false;
        var ring = UiKit.Box(dial, "Ring", centre, new Vector2(Diameter - 8, Diameter - 8));
        var fill = ring.Add(new Picture { Color = Color.Rgb(90, 210, 90), Fill = FillStyle.Radial, FillAmount = 0, Rounding = Diameter / 2, BlocksPointer = false });
        float inner = Diameter - 8 - 2 * RingWidth;
        UiKit.Panel(dial, "Face", centre, new Vector2(inner, inner), Color.Rgb(24, 34, 52), rounding: inner / 2).Get<Picture>()!.BlocksPointer = false;
        var digits = UiKit.Text(dial, "Speed", "0", 52, centre, new Vector2(inner, 56), new Vector2(0, -8), bold: true);
        UiKit.Text(dial, "Unit", "km/h", 18, centre, new Vector2(inner, 22), new Vector2(0, 30), Color.Rgb(190, 200, 215), bold: true);
        return dial.Add(new SpeedDial { Vehicle = vehicle, Digits = digits, Ring = fill });
    }

    /// <summary>Under the dial, the cruise control's speed while it is set.</summary>
    public static Label CruiseReadout(Node canvas)
    {
        var back = UiKit.Panel(canvas, "CruiseReadout", Vector2.Zero, new Vector2(190, 36), UiKit.PanelColor, new Vector2(24, 178 + Diameter + 8), 14);
        back.AtUiScale().Get<Picture>()!.BlocksPointer = false;
        var text = UiKit.Text(back, "Text", "", 22, UiKit.Centre, new Vector2(180, 34), color: Color.Rgb(90, 210, 90), bold: true);
        back.Hide();
        return text;
    }
}
