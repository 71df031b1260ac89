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
}
