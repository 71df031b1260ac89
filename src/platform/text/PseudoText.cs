using System.Text;

namespace SchoolBus.Platform.Text;

/// <summary>
/// The pseudo-language: every letter accented and every text 40 % longer, inside brackets, so a text
/// that skips the catalogue, or a box with no room to grow, shows at a glance. Placeholders ({0}) and
/// line breaks are kept as they are.
/// </summary>
public static class PseudoText
{
    private const string Plain = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const string Accented = "àbçďéfĝĥîĵķļmñöpqŕšţûvŵxýžÀBÇĎÉFĜĤÎĴĶĻMÑÖPQŔŠŢÛVŴXÝŽ";
    private const string Padding = "ŀŏŗēm ĭpšũm ďōŀōř šĭţ àmēţ ";

    public static string Of(string english)
    {
        if (english.Length == 0) return english;
        var text = new StringBuilder(english.Length * 3 / 2 + 4);
        text.Append('[');
        int letters = 0;
        for (int i = 0; i < english.Length; i++)
        {
            char c = english[i];
            if (c == '{')
            {
                int close = english.IndexOf('}', i);
                if (close > i)
                {
                    text.Append(english, i, close - i + 1);
                    i = close;
                    continue;
                }
            }
            int at = Plain.IndexOf(c);
            text.Append(at >= 0 ? Accented[at] : c);
            if (at >= 0) letters++;
        }
        int extra = (int)MathF.Ceiling(english.Length * 0.4f);
        if (extra > 1) text.Append(' ');
        for (int i = 0; i < Math.Max(1, extra - 1); i++) text.Append(Padding[i % Padding.Length]);
        text.Append(']');
        return letters == 0 ? english : text.ToString();
    }
}
