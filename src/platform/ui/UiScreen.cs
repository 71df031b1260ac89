using System.Numerics;

namespace SchoolBus.Platform.Ui;

/// <summary>
/// The canvas the UI is laid out on, in reference pixels: 1280×720 stretched along one side to the
/// window's shape, so anchored UI reaches the window's edges at any aspect while nothing shrinks
/// below its reference size. The host sets it from the window each frame; headless it stays 1280×720.
/// </summary>
public sealed class UiScreen
{
    public const float ReferenceAspect = UiCanvas.ReferenceWidth / UiCanvas.ReferenceHeight;

    /// <summary>The narrowest and widest window shapes the canvas follows; beyond them bars fill the rest.</summary>
    public const float MinAspect = 4f / 3f, MaxAspect = 2.4f;

    public float Width { get; private set; } = UiCanvas.ReferenceWidth;
    public float Height { get; private set; } = UiCanvas.ReferenceHeight;

    public UiBox Box => new(0, 0, Width, Height);

    public void Set(ScreenFit fit)
    {
        Width = fit.CanvasWidth;
        Height = fit.CanvasHeight;
    }
}

/// <summary>
/// Where the game is drawn in a window of a given size: the area (in window pixels) and the canvas
/// size laid out in it. Window pixels map to canvas pixels by one scale, the same on both axes.
/// </summary>
public readonly record struct ScreenFit(int X, int Y, int Width, int Height, float CanvasWidth, float CanvasHeight)
{
    /// <summary>Window pixels per canvas pixel.</summary>
    public float Scale => Width / CanvasWidth;

    public static ScreenFit For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        float aspect = Math.Clamp(windowWidth / (float)windowHeight, UiScreen.MinAspect, UiScreen.MaxAspect);
        int w = windowWidth, h = windowHeight;
        // a window beyond the shapes the canvas follows gets bars on the long side
        if (windowWidth > windowHeight * aspect + 1) w = Math.Max(1, (int)MathF.Round(windowHeight * aspect));
        else if (windowHeight > windowWidth / aspect + 1) h = Math.Max(1, (int)MathF.Round(windowWidth / aspect));
        float canvasWidth = UiCanvas.ReferenceWidth, canvasHeight = UiCanvas.ReferenceHeight;
        if (aspect >= UiScreen.ReferenceAspect) canvasWidth = canvasHeight * w / h;
        else canvasHeight = canvasWidth * h / w;
        return new ScreenFit((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, canvasWidth, canvasHeight);
    }

    public bool FillsWindow(int windowWidth, int windowHeight) => X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;

    public Vector2 ToCanvas(Vector2 window) => new((window.X - X) / Scale, (window.Y - Y) / Scale);
}
