using System.Globalization;
using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Classic;

/// <summary>The older level choice: ten numbered levels, all open, and a way back to the older menu.</summary>
public static class ClassicLevelSelectScene
{
    public const int LevelCount = 10;

    public static void Build(Scene scene)
    {
        ClassicScenes.MenuCamera(scene, Color.Rgb(70, 140, 205));
        var canvas = UiKit.Canvas(scene, "Canvas");
        var choice = scene.AddRoot("LevelChoice").Add(new LevelChoice { Buttonaudio = SoundBank.Click });

        UiKit.Text(canvas, "Title", "CHOOSE A LEVEL", 64, new Vector2(0.5f, 0f), new Vector2(900, 90), new Vector2(0, 50), UiKit.AccentYellow, bold: true);
        var grid = UiKit.Panel(canvas, "Levels", new Vector2(0.5f, 0.5f), new Vector2(900, 360), UiKit.PanelColor, new Vector2(0, 30));
        for (int i = 0; i < LevelCount; i++)
        {
            int no = i + 1;
            var offset = new Vector2(-360 + (i % 5) * 180, -75 + (i / 5) * 150);
            var button = UiKit.Button(grid, "Level" + no, no.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(130, 120), UiKit.AccentYellow, offset, fontSize: 54);
            button.Node.Child(0).Require<Label>().Color = UiKit.TextDark;
            button.Bind(choice.Choose, no).IsDefault = no == 1;
        }
        UiKit.Button(canvas, "Back", "BACK", new Vector2(0f, 1f), new Vector2(200, 70), UiKit.ButtonRed, new Vector2(40, -40)).AsBack().Bind(choice.Back);

        var loading = canvas.AddChild("Loading");
        loading.Add(new UiRect { Stretch = true });
        loading.Add(new Picture { Color = Color.Rgb(16, 22, 34) });
        UiKit.Text(loading, "Text", "Loading...", 56, new Vector2(0.5f, 0.5f), new Vector2(600, 90), color: Color.White, bold: true);
        loading.Hide();
        choice.Loading = loading;
    }
}
