using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Scenes;

/// <summary>
/// Every scene, the city at every level, in every language and the pseudo-language: each text a
/// player can read is in the language's catalogue and fits its box, wrapped or shrunk as the window
/// would draw it.
/// </summary>
public class LanguageWalkTests
{
    private static readonly Lazy<TextFaces> Faces = new(() =>
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        return new TextFaces(TrueTypeWidths.Read(File.ReadAllBytes(Path.Combine(folder, "DejaVuSans.ttf"))),
            TrueTypeWidths.Read(File.ReadAllBytes(Path.Combine(folder, "DejaVuSans-Bold.ttf"))));
    });

    public static TheoryData<string, int, string> Walks()
    {
        var data = new TheoryData<string, int, string>();
        var director = new TestWorld().Engine.Scenes;
        GameScenes.RegisterAll(director);
        foreach (var name in director.SceneList)
            for (int level = 1; level <= (name == GameScenes.City ? LevelTable.Count : 1); level++)
                foreach (var language in Language.All)
                    data.Add(name, level, language.Code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void Every_text_is_translated_and_fits_its_box(string name, int level, string code)
    {
        var world = new TestWorld();
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Engine.Settings.Language = code;
        var missing = world.Engine.Texts.Missing = new HashSet<string>();
        world.Prefs.SetInt(LevelEvents.LevelNoKey, level);
        var scene = world.Load(name);
        // a few frames, so the scripts have put up what they show at the start
        world.Frames(30);
        var overflowing = new List<string>();
        foreach (var node in scene.AllNodes())
        {
            if (node.Get<Label>() is not { } label || label.Text.Length == 0) continue;
            string text = world.Engine.Texts.Shown(label);
            var box = UiLayout.BoxOf(node);
            // a box grown by the UI scale grows its text alike: the fit is judged at the reference size
            var size = new System.Numerics.Vector2(box.Width, box.Height) / UiLayout.ScaleOf(node);
            var fit = TextFit.Fit(text, label.FontSize, label.Bold, size, label.Wrap, Faces.Value);
            if (!fit.Fits) overflowing.Add($"{node.Path}: \"{text}\" in {box.Width:0}×{box.Height:0}");
        }
        Assert.True(missing.Count == 0, $"not in the {code} catalogue:\n" + string.Join("\n", missing.Order().Select(m => $"\"{m}\"")));
        Assert.True(overflowing.Count == 0, $"too big for the box in {code}:\n" + string.Join("\n", overflowing));
    }

    public static TheoryData<string> Languages() => new(Language.All.Select(l => l.Code));

    // texts that only come up as the game goes on, each tried in the box that shows it
    private static readonly (string Scene, string Box, string English, string? Plural, object[] Args)[] Later =
    [
        (GameScenes.City, "GuidePanel/GuideHint", "turn left in {0} m", null, [150]),
        (GameScenes.City, "GuidePanel/GuideHint", "turn right in {0} m", null, [150]),
        (GameScenes.City, "GuidePanel/GuideHint", "bear left in {0} m", null, [150]),
        (GameScenes.City, "GuidePanel/GuideHint", "bear right in {0} m", null, [150]),
        (GameScenes.City, "GuidePanel/GuideHint", "turn round in {0} m", null, [150]),
        (GameScenes.City, "GuidePanel/GuideHint", "bear right now", null, []),
        (GameScenes.City, "GuidePanel/GuideHint", "turn round now", null, []),
        (GameScenes.City, "GuidePanel/GuideText", "\u2b22 Filling station", null, []),
        (GameScenes.City, "GuidePanel/GuideText", "\u25c6 Parking bay", null, []),
        (GameScenes.City, "GuidePanel/GuideDistance", "{0} m", null, [4999]),
        (GameScenes.City, "StopPanel/Caption", "CHILDREN GETTING OFF", null, []),
        (GameScenes.City, "CruiseReadout/Text", "CRUISE {0}", null, [120]),
        (GameScenes.City, "Captions/Line1/Text", "[fanfare: level complete]", null, []),
        (GameScenes.City, "Captions/Line1/Text", "[children: \u201cbye!\u201d]", null, []),
        (GameScenes.City, "Captions/Line1/Text", "[clock: {0} second left]", "[clock: {0} seconds left]", [10]),
        (GameScenes.MainMenu, "KeysPage/KeysHint", "{0} is kept for the game. Press another key for {1}.", null, [new Phrase("Backspace"), new Phrase("Cruise set / cancel")]),
        (GameScenes.MainMenu, "KeysPage/KeysHint", "Press a key for {0}. Esc cancels.", null, [new Phrase("Cruise set / cancel")]),
        (GameScenes.MainMenu, "KeysPage/ThrottleRow/Slot1/Caption", "Right Shift", null, []),
        (GameScenes.MainMenu, "KeysPage/ThrottleRow/Slot1/Caption", "Right arrow", null, []),
        (GameScenes.MainMenu, "KeysPage/ThrottleRow/Slot1/Caption", "press a key\u2026", null, []),
    ];

    [Theory]
    [MemberData(nameof(Languages))]
    public void What_comes_up_later_is_translated_and_fits_where_it_shows(string code)
    {
        var problems = new List<string>();
        foreach (var group in Later.GroupBy(t => t.Scene))
        {
            var (world, scene, missing) = OpenAtLevelOne(group.Key, code);
            foreach (var (_, path, english, plural, args) in group)
            {
                var node = scene.AllNodes().FirstOrDefault(n => n.Path.EndsWith("/" + path, StringComparison.Ordinal))
                    ?? throw new InvalidOperationException("no node ends in " + path);
                var probe = new Label { FontSize = node.Require<Label>().FontSize, Bold = node.Require<Label>().Bold, Wrap = node.Require<Label>().Wrap };
                if (plural != null) probe.SetPlural(english, plural, (int)args[0]);
                else probe.Set(english, args);
                problems.AddRange(Misfit(node, probe, world.Engine.Texts.Shown(probe)));
            }
            problems.AddRange(missing.Select(m => $"not in the catalogue: \"{m}\""));
        }
        Assert.True(problems.Count == 0, $"in {code}:\n" + string.Join("\n", problems));
    }

    /// <summary>The panel that puts up the score's closing lines: the completion panel's breakdown, or a losing panel's line.</summary>
    public static TheoryData<string, string> ScorePanels()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in Language.All)
            foreach (var panel in new[] { "won", "failed", "time up clean" })
                data.Add(language.Code, panel);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScorePanels))]
    public void The_score_s_notices_and_panel_lines_are_translated_and_fit(string code, string panel)
    {
        var (world, scene, missing) = OpenAtLevelOne(GameScenes.City, code);
        var score = scene.FindScript<SchoolBus.Score.DrivingScore>()!;
        var manager = scene.FindScript<LevelManage>()!;
        var problems = new List<string>();
        void Check(Label label, string text) => problems.AddRange(Misfit(label.Node, label, text));

        if (panel != "time up clean")
            foreach (var rule in SchoolBus.Score.ScoreRules.Rows)
            {
                // every rule twice on the card; each event but the time left, at its widest, as the top notice shows it
                bool time = rule.Rule == SchoolBus.Score.ScoreRule.TimeLeft;
                score.Card.Add(rule.Rule, time ? 999 : 2);
                if (!time) Check(scene.AllNodes().First(n => n.Name == "Notice0").Require<Label>(), SchoolBus.Score.ScoreNotices.Line(world.Engine.Texts.Get(rule.Name), -300));
            }
        var shown = panel switch { "won" => manager.everything_panels!, "failed" => manager.Level_Field!, _ => manager.failpanel! };
        shown.Show();
        world.Frames(2);
        Label[] lines = panel == "won" ? [score.Breakdown!, score.BreakdownPoints!, score.Total!] : [panel == "failed" ? score.FailedLine! : score.TimeUpLine!];
        foreach (var line in lines)
        {
            Assert.False(string.IsNullOrEmpty(line.Text), $"{line.Node.Name} shows nothing");
            Check(line, line.Text);
        }
        // the names and the points are two columns side by side: shrunk apart, their rows would part company
        if (panel == "won" && DrawnSize(score.Breakdown!) != DrawnSize(score.BreakdownPoints!))
            problems.Add($"the breakdown's names are drawn at {DrawnSize(score.Breakdown!):0.#}, its points at {DrawnSize(score.BreakdownPoints!):0.#}");
        problems.AddRange(missing.Select(m => $"not in the catalogue: \"{m}\""));
        Assert.True(problems.Count == 0, $"in {code}:\n" + string.Join("\n", problems));
    }

    private static float DrawnSize(Label label)
    {
        var box = UiLayout.BoxOf(label.Node);
        var size = new System.Numerics.Vector2(box.Width, box.Height) / UiLayout.ScaleOf(label.Node);
        return TextFit.Fit(label.Text, label.FontSize, label.Bold, size, label.Wrap, Faces.Value).Size;
    }

    private static (TestWorld World, Scene Scene, HashSet<string> Missing) OpenAtLevelOne(string name, string code)
    {
        var world = new TestWorld();
        GameScenes.RegisterAll(world.Engine.Scenes);
        world.Engine.Settings.Language = code;
        var missing = world.Engine.Texts.Missing = new HashSet<string>();
        world.Prefs.SetInt(LevelEvents.LevelNoKey, 1);
        var scene = world.Load(name);
        world.Frames(1);
        return (world, scene, missing);
    }

    /// <summary>What is wrong with <paramref name="text"/> in the box of <paramref name="node"/>, drawn as <paramref name="style"/> draws: nothing when it fits.</summary>
    private static IEnumerable<string> Misfit(Node node, Label style, string text)
    {
        var box = UiLayout.BoxOf(node);
        var size = new System.Numerics.Vector2(box.Width, box.Height) / UiLayout.ScaleOf(node);
        if (!TextFit.Fit(text, style.FontSize, style.Bold, size, style.Wrap, Faces.Value).Fits) yield return $"{node.Name}: \"{text}\" in {size.X:0}×{size.Y:0}";
    }
}
