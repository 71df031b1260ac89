using System.Numerics;
using Raylib_cs;
using SchoolBus.Platform.Ui;

namespace SchoolBus.Desktop.Render;

/// <summary>Fits a label's text to its box (wrapped, shrunk) at the reference size, remembering recent layouts.</summary>
public sealed class TextLayout(TextFaces faces)
{
    private const int MaxRemembered = 4000;

    // by text, then the few ways it is laid out: keyed by a tuple of all five, the table's code would be
    // compiled on the first frame, which waits for it
    private readonly Dictionary<string, List<Remembered>> remembered = new(StringComparer.Ordinal);
    private int count;

    public FittedText Fit(string text, bool bold, float size, Vector2 box, bool wrap)
    {
        if (remembered.TryGetValue(text, out var ways))
        {
            foreach (var way in ways)
                if (way.Bold == bold && way.Size.Equals(size) && way.Box.Equals(box) && way.Wrap == wrap) return way.Fitted;
        }
        if (count > MaxRemembered)
        {
            remembered.Clear();
            count = 0;
            ways = null;
        }
        if (ways == null) remembered[text] = ways = new List<Remembered>();
        var fitted = TextFit.Fit(text, size, bold, box, wrap, faces);
        ways.Add(new Remembered(bold, size, box, wrap, fitted));
        count++;
        return fitted;
    }

    public static float Width(Font font, string text, float size, float spacing) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(font, text, size, spacing).X;

    public static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));

    private sealed record Remembered(bool Bold, float Size, Vector2 Box, bool Wrap, FittedText Fitted);
}
