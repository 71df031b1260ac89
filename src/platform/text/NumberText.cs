using System.Globalization;

namespace SchoolBus.Platform.Text;

/// <summary>
/// Numbers written the language's way (decimal mark and thousands groups), from the game's own table
/// rather than the system's, so a run reads the same on every machine.
/// </summary>
public static class NumberText
{
    /// <summary>Room enough for any number <see cref="Write"/> writes, the largest doubles with all their groups.</summary>
    public const int MostChars = 512;

    private static readonly string[] Fixed = [.. Enumerable.Range(0, 16).Select(d => "F" + d.ToString(CultureInfo.InvariantCulture))];

    public static string Format(double value, int decimals, Language language)
    {
        Span<char> text = stackalloc char[MostChars];
        return new string(text[..Write(text, value, decimals, language)]);
    }

    /// <summary>
    /// Writes the number into <paramref name="into"/>, at least <see cref="MostChars"/> long, and says how
    /// many characters it took: a label whose number changes every few frames then makes only its text.
    /// </summary>
    public static int Write(Span<char> into, double value, int decimals, Language language)
    {
        if (!double.IsFinite(value))
        {
            into[0] = '–';
            return 1;
        }
        Span<char> plain = stackalloc char[MostChars];
        string format = decimals >= 0 && decimals < Fixed.Length ? Fixed[decimals] : "F" + decimals.ToString(CultureInfo.InvariantCulture);
        Math.Round(value, decimals, MidpointRounding.AwayFromZero).TryFormat(plain, out int length, format, CultureInfo.InvariantCulture);
        plain = plain[..length];
        bool negative = plain[0] == '-';
        if (negative) plain = plain[1..];
        int dot = plain.IndexOf('.');
        var whole = dot < 0 ? plain : plain[..dot];
        int n = 0;
        if (negative && plain.IndexOfAnyExcept('0', '.') >= 0) into[n++] = '-';
        for (int i = 0; i < whole.Length; i++)
        {
            // four-digit numbers stay whole: "1500 m" reads better to a child than "1.500 m"
            if (i > 0 && whole.Length > 4 && (whole.Length - i) % 3 == 0)
            {
                language.Group.CopyTo(into[n..]);
                n += language.Group.Length;
            }
            into[n++] = whole[i];
        }
        if (dot >= 0)
        {
            into[n++] = language.Decimal;
            plain[(dot + 1)..].CopyTo(into[n..]);
            n += plain.Length - dot - 1;
        }
        return n;
    }
}
