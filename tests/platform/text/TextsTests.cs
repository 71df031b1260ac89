using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform.Text;

public class TextsTests
{
    private const string German = """
        msgid ""
        msgstr "Plural-Forms: nplurals=2; plural=(n != 1);\n"

        msgid "PLAY"
        msgstr "SPIELEN"

        msgid "Level {0} done. Level {1} is open."
        msgstr "Level {1} ist offen, Level {0} geschafft."
        """;

    [Fact]
    public void A_label_shows_the_language_chosen_now_without_being_built_again()
    {
        var world = new TestWorld();
        world.Engine.Texts.Source = code => code == "de" ? German : null;
        var label = new Label { Text = "PLAY" };
        var done = new Label();
        done.Set("Level {0} done. Level {1} is open.", 1, 2);

        Assert.Equal("PLAY", world.Engine.Texts.Shown(label));
        world.Engine.Settings.Language = "de";
        world.Frames(1);
        Assert.Equal("SPIELEN", world.Engine.Texts.Shown(label));
        Assert.Equal("Level 2 ist offen, Level 1 geschafft.", world.Engine.Texts.Shown(done));
        world.Engine.Settings.Language = "qps";
        world.Frames(1);
        Assert.StartsWith("[", world.Engine.Texts.Shown(label));
    }

    [Theory]
    [InlineData("msgid \"PLAY\"\nmsgstr \"SPIELEN")]
    [InlineData("msgid \"\"\nmsgstr \"Plural-Forms: nplurals=9; plural=0;\\n\"")]
    public void A_broken_catalogue_is_said_once_and_english_shows(string broken)
    {
        var log = new MemoryLog();
        var texts = new Texts(log) { Source = _ => broken };
        texts.Use("de");
        Assert.Equal("PLAY", texts.Get("PLAY"));
        texts.Use("en");
        texts.Use("de");
        Assert.Single(log.Lines, l => l.Contains("de texts are broken"));
    }

    [Theory]
    [InlineData("en", 1234.5, 1, "1234.5")]
    [InlineData("de", 1234.5, 1, "1234,5")]
    [InlineData("de", 12345, 0, "12.345")]
    [InlineData("fr", 1234567, 0, "1\u00A0234\u00A0567")]
    [InlineData("pl", -0.04, 1, "0,0")]
    [InlineData("tr", 2.25, 1, "2,3")]
    [InlineData("de", 1e20, 0, "100.000.000.000.000.000.000")]
    [InlineData("en", double.NaN, 0, "–")]
    public void Numbers_are_written_the_languages_way(string code, double value, int decimals, string written) =>
        Assert.Equal(written, NumberText.Format(value, decimals, Language.Find(code)!));

    [Theory]
    [InlineData("OK")]
    [InlineData("LEVEL {0} - YOUR TASK")]
    [InlineData("Drive to each stop and wait there while the children board.")]
    public void The_pseudo_language_is_longer_accented_and_keeps_its_placeholders(string english)
    {
        string pseudo = PseudoText.Of(english);
        Assert.True(pseudo.Length >= english.Length * 1.4, pseudo);
        Assert.Equal(english.Contains("{0}"), pseudo.Contains("{0}"));
        Assert.DoesNotContain("O", pseudo.Replace("{0}", ""));
    }

    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("tr_TR", "tr")]
    [InlineData("ja_JP.UTF-8", "en")]
    [InlineData("C", "en")]
    [InlineData(null, "en")]
    public void The_systems_language_comes_first_in_the_list_but_is_not_chosen(string? locale, string first)
    {
        var offered = GameCatalogues.Offered(locale);
        Assert.Equal(first, offered[0].Code);
        Assert.Equal(Language.All.Count, offered.Count);
        Assert.Equal("en", new GameSettings().Language);
    }

    [Theory]
    [InlineData("""{"language":"pl"}""", "pl", 0)]
    [InlineData("""{"language":"xx"}""", "en", 1)]
    [InlineData("""{"language":3}""", "en", 1)]
    public void The_language_is_kept_in_the_settings_file_and_a_wrong_one_falls_back_alone(string json, string code, int problems)
    {
        var files = new MemoryDataFolder();
        files.Write(SettingsFile.FileName, System.Text.Encoding.UTF8.GetBytes(json), SettingsFile.MaxBytes);
        var log = new MemoryLog();
        var settings = SettingsFile.Load(files, log);
        Assert.Equal(code, settings.Current.Language);
        Assert.Equal(problems, log.Lines.Count(l => l.Contains("language")));
        settings.Current.Language = "pt-BR";
        settings.Save();
        Assert.Equal("pt-BR", SettingsFile.Load(files, new MemoryLog()).Current.Language);
    }
}
