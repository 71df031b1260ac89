using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>The largest 16:9 area of the window, centred; the game is drawn inside it, bars around it.</summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, int WindowWidth, int WindowHeight)
{
    /// <summary>Window pixels per UI reference pixel.</summary>
    public float Scale => Width / UiCanvas.ReferenceWidth;

    public bool FillsWindow => X == 0 && Y == 0 && Width == WindowWidth && Height == WindowHeight;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        float scale = Math.Min(windowWidth / UiCanvas.ReferenceWidth, windowHeight / UiCanvas.ReferenceHeight);
        int w = Math.Max(1, (int)MathF.Round(UiCanvas.ReferenceWidth * scale));
        int h = Math.Max(1, (int)MathF.Round(UiCanvas.ReferenceHeight * scale));
        if (Math.Abs(w - windowWidth) <= 1) w = windowWidth;
        if (Math.Abs(h - windowHeight) <= 1) h = windowHeight;
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, windowWidth, windowHeight);
    }

    public Vector2 ToReference(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);
}
