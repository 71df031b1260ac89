namespace SchoolBus.Platform.Text;

/// <summary>A language the game is offered in: its settings code, its own name, and how it writes numbers.</summary>
public sealed record Language(string Code, string Name, char Decimal, string Group)
{
    public const string EnglishCode = "en", PseudoCode = "qps";

    /// <summary>English first (the texts as written), the translations, then the pseudo-language for testing.</summary>
    public static readonly IReadOnlyList<Language> All =
    [
        new(EnglishCode, "English", '.', ","),
        new("es", "Español", ',', "."),
        new("pt-BR", "Português (Brasil)", ',', "."),
        new("fr", "Français", ',', "\u00A0"),
        new("de", "Deutsch", ',', "."),
        new("pl", "Polski", ',', "\u00A0"),
        new("tr", "Türkçe", ',', "."),
        new(PseudoCode, "Pšéûðö", ',', "."),
    ];

    public static Language English => All[0];

    public static Language? Find(string? code)
    {
        foreach (var language in All)
        {
            if (string.Equals(language.Code, code, StringComparison.Ordinal)) return language;
        }
        return null;
    }

    /// <summary>
    /// The language a system locale name ("de_DE.UTF-8", "pt-BR", "tr") speaks, if the game has it:
    /// Portuguese of any country is offered as Brazil's.
    /// </summary>
    public static Language? ForLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        string name = locale.Split('.', '@')[0].Replace('_', '-');
        string main = name.Split('-')[0].ToLowerInvariant();
        if (main == "pt") return Find("pt-BR");
        if (main is "c" or "posix" or PseudoCode) return null;
        return Find(main);
    }
}
