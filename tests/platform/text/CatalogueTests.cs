using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform.Text;

public class CatalogueTests
{
    [Theory]
    // the counts where the languages part ways: Polish has three forms, French and Brazilian Portuguese put 0 with 1
    [InlineData("pl", 1, 0)]
    [InlineData("pl", 2, 1)]
    [InlineData("pl", 4, 1)]
    [InlineData("pl", 5, 2)]
    [InlineData("pl", 12, 2)]
    [InlineData("pl", 22, 1)]
    [InlineData("pl", 25, 2)]
    [InlineData("pl", 112, 2)]
    [InlineData("pl", 0, 2)]
    [InlineData("fr", 0, 0)]
    [InlineData("fr", 1, 0)]
    [InlineData("fr", 2, 1)]
    [InlineData("pt-BR", 0, 0)]
    [InlineData("pt-BR", 30, 1)]
    [InlineData("de", 0, 1)]
    [InlineData("de", 1, 0)]
    [InlineData("es", 1, 0)]
    [InlineData("tr", 30, 1)]
    public void Each_catalogue_picks_its_plural_form_by_its_own_rule(string code, long n, int form) =>
        Assert.Equal(form, Catalogue.Parse(GameCatalogues.Read(code)!).Plural.FormFor(n));

    [Fact]
    public void Polish_seconds_take_the_form_the_count_asks_for()
    {
        var texts = new Texts(new MemoryLog()) { Source = GameCatalogues.Read };
        texts.Use("pl");
        string Seconds(long n) => texts.Fill(texts.Plural("Watch a short video for {0} more second.", "Watch a short video for {0} more seconds.", n), [n]);
        Assert.EndsWith("1 sekundę więcej.", Seconds(1));
        Assert.EndsWith("2 sekundy więcej.", Seconds(2));
        Assert.EndsWith("5 sekund więcej.", Seconds(5));
        Assert.EndsWith("22 sekundy więcej.", Seconds(22));
    }

    [Fact]
    public void Every_language_translates_every_text_with_the_same_placeholders()
    {
        var english = Catalogue.Parse(GameCatalogues.Read("de")!).Keys.ToHashSet();
        var problems = new List<string>();
        foreach (var language in Language.All)
        {
            if (language.Code is Language.EnglishCode or Language.PseudoCode) continue;
            var catalogue = Catalogue.Parse(GameCatalogues.Read(language.Code) ?? throw new InvalidOperationException(language.Code + " has no catalogue"));
            foreach (var id in english.Except(catalogue.Keys)) problems.Add($"{language.Code} lacks \"{id}\"");
            foreach (var id in catalogue.Keys.Except(english)) problems.Add($"{language.Code} has \"{id}\", which German lacks");
            foreach (var id in catalogue.Keys)
            {
                catalogue.TryGet(null, id, out var forms);
                foreach (var form in forms)
                    if (!Placeholders(form).SetEquals(Placeholders(id))) problems.Add($"{language.Code}: \"{form}\" fills other places than \"{id}\"");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static HashSet<string> Placeholders(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet();

    [Fact]
    public void A_catalogue_reads_contexts_continued_strings_escapes_and_plurals_and_leaves_out_what_is_not_translated_yet()
    {
        var catalogue = Catalogue.Parse("""
            # a comment
            msgid ""
            msgstr ""
            "Plural-Forms: nplurals=3; plural=(n==1 ? 0 : n%10>=2 && n%10<=4 && (n%100<10 || n%100>=20) ? 1 : 2);\n"

            msgctxt "key"
            msgid "Tab"
            msgstr "Tabulator"

            msgid "Say \"hi\"\n"
            "twice"
            msgstr "Powiedz \"cześć\"\n"
            "dwa razy\t\\"

            msgid "{0} child"
            msgid_plural "{0} children"
            msgstr[0] "{0} dziecko"
            msgstr[1] "{0} dzieci"
            msgstr[2] "{0} dzieci"

            #, fuzzy
            msgid "Later"
            msgstr "Potem"

            msgid "Empty"
            msgstr ""
            """);
        Assert.True(catalogue.TryGet("key", "Tab", out var tab));
        Assert.Equal("Tabulator", tab[0]);
        Assert.False(catalogue.TryGet(null, "Tab", out _));
        Assert.True(catalogue.TryGet(null, "Say \"hi\"\ntwice", out var say));
        Assert.Equal("Powiedz \"cześć\"\ndwa razy\t\\", say[0]);
        Assert.True(catalogue.TryGet(null, "{0} child", out var children));
        Assert.Equal(3, children.Length);
        Assert.Equal(3, catalogue.Plural.Forms);
        Assert.False(catalogue.TryGet(null, "Later", out _));
        Assert.False(catalogue.TryGet(null, "Empty", out _));
    }

    [Theory]
    [InlineData("msgid \"a\"\nmsgstr \"b\\q\"", "line 2: unknown escape")]
    [InlineData("msgid \"a\"\nmsgstr \"b", "line 2: a string is not in double quotes")]
    [InlineData("msgid \"a\"\nmsgid_plural \"as\"\nmsgstr[0] \"b\"\nmsgstr[2] \"c\"", "msgstr[1] is missing")]
    [InlineData("msgid \"a\"\nmsgstr \"b\"\n\nmsgid \"a\"\nmsgstr \"c\"", "translated twice")]
    [InlineData("msgid \"\"\nmsgstr \"Plural-Forms: nplurals=2; plural=(n > ;\\n\"", "a number or n expected")]
    [InlineData("msgstr \"b\"", "before any msgid")]
    [InlineData("msgid \"a\"\nmsgtext \"b\"", "unknown keyword msgtext")]
    [InlineData("\"b\"", "a string continues nothing")]
    public void A_broken_catalogue_is_refused_naming_its_fault(string po, string fault)
    {
        var ex = Assert.Throws<FormatException>(() => Catalogue.Parse(po));
        Assert.Contains(fault, ex.Message);
    }
}
