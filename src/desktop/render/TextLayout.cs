using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform.Ui;

namespace SchoolBus.Desktop.Render;

/// <summary>Fits a label's text to its box (wrapped, shrunk) at the reference size, remembering recent layouts.</summary>
public sealed class TextLayout(TextFaces faces)
{
    private const int MaxRemembered = 4000;

    private readonly Dictionary<(string Text, bool Bold, float Size, Vector2 Box, bool Wrap), FittedText> remembered = new();

    public FittedText Fit(string text, bool bold, float size, Vector2 box, bool wrap)
    {
        var key = (text, bold, size, box, wrap);
        if (remembered.TryGetValue(key, out var fitted)) return fitted;
        if (remembered.Count > MaxRemembered) remembered.Clear();
        return remembered[key] = TextFit.Fit(text, size, bold, box, wrap, faces);
    }

    public static float Width(Font font, string text, float size, float spacing) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(font, text, size, spacing).X;

    public static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
