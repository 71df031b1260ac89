using System.Text;

namespace SchoolBus.Platform.Text;

/// <summary>
/// A strict reader of gettext .po text: msgctxt, msgid, msgid_plural, msgstr and msgstr[n], strings
/// continued on following lines, the C escapes, and the header's Plural-Forms. Anything else is an
/// error naming its line, so a broken catalogue is noticed rather than half used.
/// </summary>
internal static class PoReader
{
    private sealed class Entry
    {
        public string? Context, Id, PluralId;
        public readonly SortedDictionary<int, string> Forms = new();
        public bool Fuzzy;
        public int Line;
    }

    public static Catalogue Read(string text)
    {
        var entries = new List<Entry>();
        Entry? current = null;
        bool fuzzyNext = false;
        StringBuilder? target = null;
        string field = "";
        int lineNo = 0;
        var value = new StringBuilder();

        void Close()
        {
            if (target != null) Store(current!, field, value.ToString(), lineNo);
            target = null;
        }

        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            string line = raw.Trim();
            if (line.Length == 0) { Close(); continue; }
            if (line[0] == '#')
            {
                Close();
                if (line.StartsWith("#,", StringComparison.Ordinal) && line.Contains("fuzzy", StringComparison.Ordinal)) fuzzyNext = true;
                continue;
            }
            if (line[0] == '"')
            {
                if (target == null) throw Fail(lineNo, "a string continues nothing");
                value.Append(Unquote(line, lineNo));
                continue;
            }
            int space = line.IndexOf(' ');
            if (space < 0) throw Fail(lineNo, $"'{line}' is not a keyword and a string");
            string keyword = line[..space];
            string rest = line[(space + 1)..].Trim();
            Close();
            if (keyword is "msgctxt" || (keyword == "msgid" && current is not { Context: not null, Id: null }))
            {
                current = new Entry { Line = lineNo, Fuzzy = fuzzyNext };
                fuzzyNext = false;
                entries.Add(current);
            }
            if (current == null) throw Fail(lineNo, $"{keyword} before any msgid");
            if (keyword is not ("msgctxt" or "msgid" or "msgid_plural" or "msgstr") && !(keyword.StartsWith("msgstr[", StringComparison.Ordinal) && keyword.EndsWith(']')))
                throw Fail(lineNo, $"unknown keyword {keyword}");
            field = keyword;
            target = value.Clear();
            value.Append(Unquote(rest, lineNo));
        }
        Close();
        return Build(entries);
    }

    private static void Store(Entry entry, string field, string text, int line)
    {
        switch (field)
        {
            case "msgctxt": entry.Context = text; return;
            case "msgid":
                if (entry.Id != null) throw Fail(line, "a second msgid in one entry");
                entry.Id = text;
                return;
            case "msgid_plural": entry.PluralId = text; return;
            case "msgstr": Form(entry, 0, text, line); return;
        }
        string index = field["msgstr[".Length..^1];
        if (!int.TryParse(index, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n > 5)
            throw Fail(line, $"{field} is not msgstr[0] to msgstr[5]");
        Form(entry, n, text, line);
    }

    private static void Form(Entry entry, int n, string text, int line)
    {
        if (entry.Id == null) throw Fail(line, "msgstr before msgid");
        if (!entry.Forms.TryAdd(n, text)) throw Fail(line, $"msgstr[{n}] twice");
    }

    private static Catalogue Build(List<Entry> entries)
    {
        PluralRule plural = PluralRule.OneOther;
        var map = new Dictionary<string, string[]>();
        foreach (var entry in entries)
        {
            if (entry.Id == null) throw Fail(entry.Line, "an entry without msgid");
            if (entry.Forms.Count == 0) throw Fail(entry.Line, "an entry without msgstr");
            if (entry.Id.Length == 0 && entry.Context == null)
            {
                plural = HeaderPlural(entry.Forms[0], entry.Line);
                continue;
            }
            if (entry.Fuzzy) continue;
            var forms = new string[entry.Forms.Count];
            int i = 0;
            foreach (var (index, text) in entry.Forms)
            {
                if (index != i) throw Fail(entry.Line, $"msgstr[{i}] is missing");
                forms[i++] = text;
            }
            if (entry.PluralId == null && forms.Length > 1) throw Fail(entry.Line, "plural forms without msgid_plural");
            if (Array.Exists(forms, f => f.Length == 0)) continue;
            string key = Catalogue.Key(entry.Context, entry.Id);
            if (!map.TryAdd(key, forms)) throw Fail(entry.Line, $"'{entry.Id}' is translated twice");
        }
        foreach (var (key, forms) in map)
        {
            if (forms.Length > 1 && forms.Length != plural.Forms)
                throw new FormatException($"'{key}' has {forms.Length} plural forms where the header says {plural.Forms}");
        }
        return new Catalogue(plural, map);
    }

    private static PluralRule HeaderPlural(string header, int line)
    {
        foreach (var field in header.Split('\n'))
        {
            int colon = field.IndexOf(':');
            if (colon > 0 && field[..colon].Trim().Equals("Plural-Forms", StringComparison.OrdinalIgnoreCase))
            {
                try { return PluralRule.Parse(field[(colon + 1)..]); }
                catch (FormatException ex) { throw Fail(line, ex.Message); }
            }
        }
        return PluralRule.OneOther;
    }

    private static string Unquote(string quoted, int line)
    {
        if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"') throw Fail(line, "a string is not in double quotes");
        var text = new StringBuilder(quoted.Length);
        for (int i = 1; i < quoted.Length - 1; i++)
        {
            char c = quoted[i];
            if (c == '"') throw Fail(line, "a bare double quote inside a string");
            if (c != '\\') { text.Append(c); continue; }
            if (++i >= quoted.Length - 1) throw Fail(line, "a string ends in a backslash");
            text.Append(quoted[i] switch
            {
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                '"' => '"',
                '\\' => '\\',
                _ => throw Fail(line, $"unknown escape \\{quoted[i]}"),
            });
        }
        return text.ToString();
    }

    private static FormatException Fail(int line, string why) => new($"line {line}: {why}");
}
