namespace SchoolBus.Platform.Text;

/// <summary>
/// One language's translations, read from a gettext .po file: each English text (with its context,
/// if any) to its translated forms, and the language's plural rule. Entries left empty or marked
/// fuzzy are not translations yet, so they are left out and the English shows.
/// </summary>
public sealed class Catalogue
{
    private readonly Dictionary<string, string[]> entries;

    internal Catalogue(PluralRule plural, Dictionary<string, string[]> entries)
    {
        Plural = plural;
        this.entries = entries;
    }

    /// <summary>No translations: every text stays as written, in English's plural rule.</summary>
    public static readonly Catalogue English = new(PluralRule.OneOther, new());

    public PluralRule Plural { get; }
    public int Count => entries.Count;
    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>The key a text is filed under: gettext's context, EOT, then the English.</summary>
    public static string Key(string? context, string id) => context == null ? id : context + "\u0004" + id;

    public bool TryGet(string? context, string id, out string[] forms) => entries.TryGetValue(Key(context, id), out forms!);

    /// <exception cref="FormatException">The file breaks the .po form; the message names the line.</exception>
    public static Catalogue Parse(string text) => PoReader.Read(text);
}
