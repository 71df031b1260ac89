using System.Text;

namespace SchoolBus.Platform.Text;

/// <summary>
/// The texts a player reads, in the language of the settings: each English text is looked up in that
/// language's catalogue, its {0} placeholders filled with numbers written the language's way. A switch
/// takes effect at the next drawing of every label. A catalogue that will not read is said once in the
/// log and English is shown instead.
/// </summary>
public sealed class Texts(ILog log)
{
    private static readonly Texts Plain = new(new MemoryLog());

    // one per thread: the plain texts above are shared by every engine
    [ThreadStatic]
    private static StringBuilder? filling;

    /// <summary>A text filled in as English shows it, for logs and tests.</summary>
    public static string InEnglish(string format, params object[] args) => Plain.Fill(format, args);

    private readonly Dictionary<string, Catalogue> loaded = new();
    private readonly Dictionary<string, string> pseudo = new();
    private Func<string, string?>? source;
    private Catalogue catalogue = Catalogue.English;

    public Language Language { get; private set; } = Language.English;

    /// <summary>Goes up at each switch, so a text worked out before it is worked out again.</summary>
    public int Version { get; private set; }

    /// <summary>Where catalogues come from: a language code to its .po text, or null where it has none.</summary>
    public Func<string, string?>? Source
    {
        get => source;
        set
        {
            source = value;
            loaded.Clear();
            Load(Language);
        }
    }

    /// <summary>When set, each English text asked for that the language's catalogue lacks is added (tests walk the screens with it).</summary>
    public HashSet<string>? Missing { get; set; }

    /// <summary>Switches to the language of <paramref name="code"/>; an unknown code means English.</summary>
    public void Use(string code)
    {
        var language = Language.Find(code) ?? Language.English;
        if (language == Language) return;
        Load(language);
    }

    public string Get(string id) => Get(null, id);

    /// <summary>The text for <paramref name="id"/>, in a context that tells two uses of one English word apart.</summary>
    public string Get(string? context, string id)
    {
        if (Language.Code == Language.PseudoCode) return Pseudo(id);
        if (catalogue.TryGet(context, id, out var forms)) return forms[0];
        NoteMissing(context, id);
        return id;
    }

    /// <summary>The form for <paramref name="count"/>; its {0} is left for the caller to fill.</summary>
    public string Plural(string one, string other, long count)
    {
        if (Language.Code == Language.PseudoCode) return Pseudo(count == 1 ? one : other);
        if (catalogue.TryGet(null, one, out var forms) && forms.Length > 1) return forms[catalogue.Plural.FormFor(count)];
        NoteMissing(null, one);
        return count == 1 ? one : other;
    }

    /// <summary>The translated text with {0}, {1}... filled in; numbers are written the language's way.</summary>
    public string Format(string id, params object[] args) => Fill(Get(id), args);

    public string Number(double value, int decimals = 0) => NumberText.Format(value, decimals, Language);

    /// <summary>What a label shows now; worked out once per text and language, so drawing it every frame costs nothing.</summary>
    public string Shown(Label label)
    {
        if (label.Verbatim) return label.Text;
        if (label.ShownVersion == Version && ReferenceEquals(label.ShownFrom, label.Text) && ReferenceEquals(label.ShownArgs, label.Args)
            && ReferenceEquals(label.ShownPlural, label.PluralText) && label.ShownCount == label.Count && label.Shown != null)
            return label.Shown;
        string text = label.PluralText != null ? Plural(label.Text, label.PluralText, label.Count) : Get(label.Context, label.Text);
        if (label.Args != null) text = Fill(text, label.Args);
        else if (label.PluralText != null) text = Fill(text, [label.Count]);
        label.Remember(text, Version);
        return text;
    }

    /// <summary>Fills {n} with the n-th argument; a number is written the language's way, a text is used as it is.</summary>
    public string Fill(string format, object[] args)
    {
        if (args.Length == 0 || format.IndexOf('{') < 0) return format;
        // kept: a label's changing number then makes only its new text
        var text = filling ??= new StringBuilder(64);
        text.Clear();
        for (int i = 0; i < format.Length; i++)
        {
            int close;
            if (format[i] == '{' && (close = format.IndexOf('}', i)) > i + 1
                && int.TryParse(format.AsSpan(i + 1, close - i - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
                && n < args.Length)
            {
                Write(text, args[n]);
                i = close;
                continue;
            }
            text.Append(format[i]);
        }
        return text.ToString();
    }

    private void Write(StringBuilder text, object arg)
    {
        switch (arg)
        {
            case int i: Write(text, i, 0); break;
            case long l: Write(text, l, 0); break;
            case float f: Write(text, f, f == MathF.Round(f) ? 0 : 1); break;
            case double d: Write(text, d, d == Math.Round(d) ? 0 : 1); break;
            case string s: text.Append(s); break;
            case Phrase p: text.Append(Get(p.English)); break;
            default: text.Append(Convert.ToString(arg, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    private void Write(StringBuilder text, double value, int decimals)
    {
        Span<char> number = stackalloc char[NumberText.MostChars];
        text.Append(number[..NumberText.Write(number, value, decimals, Language)]);
    }

    private void Load(Language language)
    {
        Language = language;
        Version++;
        catalogue = Catalogue.English;
        if (language.Code is Language.EnglishCode or Language.PseudoCode) return;
        if (loaded.TryGetValue(language.Code, out var known))
        {
            catalogue = known;
            return;
        }
        if (source == null) return;
        string? text;
        try { text = source(language.Code); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { text = null; log.Error($"the {language.Code} texts cannot be read ({ex.Message}); showing English"); }
        if (text == null)
        {
            loaded[language.Code] = Catalogue.English;
            return;
        }
        try
        {
            catalogue = Catalogue.Parse(text);
        }
        catch (FormatException ex)
        {
            log.Error($"the {language.Code} texts are broken ({ex.Message}); showing English");
        }
        loaded[language.Code] = catalogue;
    }

    private string Pseudo(string id)
    {
        if (!HasLetters(id)) return id;
        if (!pseudo.TryGetValue(id, out var text)) pseudo[id] = text = PseudoText.Of(id);
        return text;
    }

    private void NoteMissing(string? context, string id)
    {
        if (Missing != null && Language.Code != Language.EnglishCode && HasLetters(id)) Missing.Add(Catalogue.Key(context, id));
    }

    /// <summary>Digits, signs and arrows read the same in every language.</summary>
    public static bool HasLetters(string text)
    {
        foreach (char c in text)
        {
            if (char.IsLetter(c)) return true;
        }
        return false;
    }
}
