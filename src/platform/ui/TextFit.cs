using System.Numerics;

namespace SchoolBus.Platform.Ui;

/// <summary>A text laid out in its box: its lines, the size it is drawn at, and whether it fits at all.</summary>
public sealed record FittedText(string[] Lines, float Size, bool Fits);

/// <summary>The faces text is measured with, regular and bold, at size 1.</summary>
public sealed record TextFaces(TrueTypeWidths Regular, TrueTypeWidths Bold)
{
    public static readonly TextFaces Rough = new(TrueTypeWidths.Rough, TrueTypeWidths.Rough);

    public TrueTypeWidths Of(bool bold) => bold ? Bold : Regular;
}

/// <summary>
/// Fits a label's text to its box: wrapped at the box's width where the label wraps, and shrunk step
/// by step, down to a floor that stays readable, until every line fits across and all of them fit
/// down. A text that still does not fit is drawn at the floor and reported, so tests can fail on it.
/// </summary>
public static class TextFit
{
    public const float LineSpacing = 1.15f;

    /// <summary>A text never shrinks below this share of its size.</summary>
    public const float Floor = 0.55f;

    private const float Step = 0.05f;

    public static FittedText Fit(string text, float size, bool bold, Vector2 box, bool wrap, TextFaces faces)
    {
        var face = faces.Of(bold);
        string[] lines = [];
        float tried = size;
        for (float share = 1; share >= Floor - 0.001f; share -= Step)
        {
            tried = size * share;
            lines = Lines(text, face, tried, box.X, wrap);
            if (Fits(lines, face, tried, box)) return new FittedText(lines, tried, true);
        }
        return new FittedText(lines, tried, false);
    }

    /// <summary>The height <paramref name="lines"/> lines of <paramref name="size"/> take: the last line's leading is not counted.</summary>
    public static float Height(int lines, float size) => lines <= 0 ? 0 : size * (1 + (lines - 1) * LineSpacing);

    private static bool Fits(string[] lines, TrueTypeWidths face, float size, Vector2 box)
    {
        if (Height(lines.Length, size) > box.Y + 0.5f) return false;
        foreach (var line in lines)
        {
            if (face.Width(line, size) > box.X + 0.5f) return false;
        }
        return true;
    }

    private static string[] Lines(string text, TrueTypeWidths face, float size, float width, bool wrap)
    {
        // most texts are one line that fits: nothing to split or join, which a text changing every few
        // frames would otherwise allocate each time (a leading space is dropped by the wrapping below)
        if (text.AsSpan().IndexOfAny('\n', '\r', '\u00A0') < 0 && (!wrap || (text.Length > 0 && text[0] != ' ' && face.Width(text, size) <= width)))
            return [text];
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
                if (line.Length > 0 && face.Width(candidate, size) > width)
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
        // a no-break space keeps "100 %" on one line; once broken, lines are drawn with plain spaces,
        // which every face draws alike
        for (int i = 0; i < result.Count; i++) result[i] = result[i].Replace('\u00A0', ' ');
        return result.ToArray();
    }
}
