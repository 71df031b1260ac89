using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Classic;

/// <summary>A flat yellow school bus made of UI rectangles, for menu backdrops.</summary>
public static class BusDrawing
{
    public static Node Draw(Node parent, Vector2 anchor, Vector2 offset, float scale)
    {
        var bus = UiKit.Box(parent, "BusDrawing", anchor, new Vector2(480, 200) * scale, offset);
        Part(bus, "Body", new Vector2(0, 20), new Vector2(470, 150), UiKit.AccentYellow, 26, scale);
        Part(bus, "Stripe", new Vector2(0, 118), new Vector2(470, 12), UiKit.TextDark, 0, scale);
        for (int i = 0; i < 5; i++)
            Part(bus, "Window" + i, new Vector2(20 + i * 76, 38), new Vector2(62, 54), Color.Rgb(170, 215, 245), 8, scale);
        Part(bus, "Door", new Vector2(400, 38), new Vector2(54, 104), Color.Rgb(120, 170, 210), 6, scale);
        Part(bus, "Light", new Vector2(456, 112), new Vector2(14, 18), Color.Rgb(255, 250, 210), 4, scale);
        foreach (var x in new[] { 60f, 330f })
        {
            Part(bus, "Wheel", new Vector2(x, 140), new Vector2(76, 76), Color.Rgb(30, 30, 34), 38, scale);
            Part(bus, "Hub", new Vector2(x + 24, 164), new Vector2(28, 28), Color.Rgb(180, 180, 188), 14, scale);
        }
        return bus;
    }

    private static void Part(Node bus, string name, Vector2 topLeft, Vector2 size, Color color, float rounding, float scale)
    {
        var node = UiKit.Panel(bus, name, Vector2.Zero, size * scale, color, topLeft * scale, rounding * scale);
        node.Get<Picture>()!.BlocksPointer = false;
    }
}
