using SchoolBus.Platform;

namespace SchoolBus.Scenes.Bus;

/// <summary>The school bus's colours.</summary>
public static class BusPaint
{
    public static readonly Color Yellow = Color.Rgb(250, 184, 16);
    public static readonly Color Roof = Color.Rgb(226, 224, 212);
    public static readonly Color Black = Color.Rgb(26, 26, 30);
    public static readonly Color Glass = Color.Rgb(48, 70, 92);
    public static readonly Color Dash = Color.Rgb(58, 62, 72);
    public static readonly Color Stairwell = Color.Rgb(14, 14, 18);
    public static readonly Color Chrome = Color.Rgb(180, 182, 188);
    public static readonly Color Tyre = Color.Rgb(30, 30, 32);
    public static readonly Color Hub = Color.Rgb(150, 152, 158);
    public static readonly Color Headlight = Color.Rgb(255, 248, 210);
    public static readonly Color WarningRed = Color.Rgb(225, 35, 30);
    public static readonly Color WarningAmber = Color.Rgb(255, 150, 20);
    public static readonly Color TailRed = Color.Rgb(190, 20, 25);
    public static readonly Color StopRed = Color.Rgb(205, 25, 30);
}
