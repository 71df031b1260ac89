using System.Globalization;
using System.Text;

namespace SchoolBus.Platform.Text;

/// <summary>
/// Numbers written the language's way (decimal mark and thousands groups), from the game's own table
/// rather than the system's, so a run reads the same on every machine.
/// </summary>
public static class NumberText
{
    public static string Format(double value, int decimals, Language language)
    {
        if (!double.IsFinite(value)) return "–";
        string plain = Math.Round(value, decimals, MidpointRounding.AwayFromZero).ToString("F" + decimals, CultureInfo.InvariantCulture);
        bool negative = plain.StartsWith('-');
        if (negative) plain = plain[1..];
        int dot = plain.IndexOf('.');
        string whole = dot < 0 ? plain : plain[..dot];
        var text = new StringBuilder(plain.Length + 4);
        if (negative && plain.Trim('0', '.').Length > 0) text.Append('-');
        for (int i = 0; i < whole.Length; i++)
        {
            // four-digit numbers stay whole: "1500 m" reads better to a child than "1.500 m"
            if (i > 0 && whole.Length > 4 && (whole.Length - i) % 3 == 0) text.Append(language.Group);
            text.Append(whole[i]);
        }
        if (dot >= 0) text.Append(language.Decimal).Append(plain, dot + 1, plain.Length - dot - 1);
        return text.ToString();
    }
}
