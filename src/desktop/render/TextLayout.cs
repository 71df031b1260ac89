using System.Numerics;
using Raylib_cs;

namespace SchoolBus.Desktop.Render;

/// <summary>Breaks a label's text into lines that fit its box, remembering recent layouts.</summary>
public sealed class TextLayout
{
    private const int MaxRemembered = 4000;

    private readonly Dictionary<(string Text, uint Font, float Size, int Width), string[]> remembered = new();
    private readonly string[] single = new string[1];

    /// <summary>The text's lines; read them before the next call, as a one-line text comes back in an array that is reused.</summary>
    public string[] Lines(string text, Font font, float size, float spacing, float width, bool wrap)
    {
        // a line that neither wraps nor breaks (a clock, a distance, a speed) is itself: nothing to lay out, nothing to keep
        if (!wrap && text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0)
        {
            single[0] = text;
            return single;
        }
        var key = (text, font.Texture.Id, size, wrap ? (int)width : -1);
        if (remembered.TryGetValue(key, out var lines)) return lines;
        if (remembered.Count > MaxRemembered) remembered.Clear();
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap)
            {
                result.Add(paragraph);
                continue;
            }
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Width(font, candidate, size, spacing) > width)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            result.Add(line);
        }
        return remembered[key] = result.ToArray();
    }

    public static float Width(Font font, string text, float size, float spacing) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(font, text, size, spacing).X;

    public static Vector2 Snap(Vector2 p) => new(MathF.Round(p.X), MathF.Round(p.Y));
}
