using SchoolBus.Platform.Text;

namespace SchoolBus.Scenes;

/// <summary>The game's translations, gettext catalogues shipped inside the game (assets/lang/CODE.po).</summary>
public static class GameCatalogues
{
    public const int MaxBytes = 1024 * 1024;

    /// <summary>The .po text of a language, or null where the game has none.</summary>
    public static string? Read(string code)
    {
        using var stream = typeof(GameCatalogues).Assembly.GetManifestResourceStream("SchoolBus.lang." + code + ".po");
        if (stream == null) return null;
        if (stream.Length > MaxBytes) throw new InvalidDataException($"{code}.po is over {MaxBytes} bytes");
        using var reader = new StreamReader(stream, new System.Text.UTF8Encoding(false, true));
        try
        {
            return reader.ReadToEnd();
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException($"{code}.po is not UTF-8");
        }
    }

    /// <summary>The languages to offer, the system's own first if the game has it; English stays the choice until the player picks.</summary>
    public static List<Language> Offered(string? systemLocale)
    {
        var list = new List<Language>(Language.All);
        if (Language.ForLocale(systemLocale) is { } own)
        {
            list.Remove(own);
            list.Insert(0, own);
        }
        return list;
    }
}
