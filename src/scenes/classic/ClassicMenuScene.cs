using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Classic;

/// <summary>The older main menu: a title, a drawn bus, four buttons and the exit confirmation.</summary>
public static class ClassicMenuScene
{
    private static readonly Color Sky = Color.Rgb(92, 170, 230);

    public static void Build(Scene scene)
    {
        ClassicScenes.MenuCamera(scene, Sky);
        var canvas = UiKit.Canvas(scene, "Canvas");
        Backdrop(canvas);

        var menu = scene.AddRoot("MainMenuControler").Add(new MainMenuControler { audio = SoundBank.Click });

        UiKit.Text(canvas, "Title", "SCHOOL BUS", 96, new Vector2(0.5f, 0f), new Vector2(900, 110), new Vector2(0, 40), UiKit.AccentYellow, bold: true);
        UiKit.Text(canvas, "Subtitle", "City Driver Classic", 38, new Vector2(0.5f, 0f), new Vector2(900, 50), new Vector2(0, 150), Color.White, bold: true);

        var column = UiKit.Box(canvas, "Buttons", new Vector2(0.78f, 0.62f), new Vector2(340, 380));
        var size = new Vector2(320, 76);
        UiKit.Button(column, "Play", "PLAY", new Vector2(0.5f, 0f), size, UiKit.ButtonGreen, fontSize: 40).AsDefault().Bind(menu.OnPlay);
        UiKit.Button(column, "MoreApps", "MORE APPS", new Vector2(0.5f, 0f), size, UiKit.ButtonBlue, new Vector2(0, 96)).Bind(menu.OnMoreApps);
        UiKit.Button(column, "RateUs", "RATE US", new Vector2(0.5f, 0f), size, UiKit.ButtonBlue, new Vector2(0, 192)).Bind(menu.OnRateUs);
        UiKit.Button(column, "Exit", "EXIT", new Vector2(0.5f, 0f), size, UiKit.ButtonRed, new Vector2(0, 288)).Bind(menu.OnExit);

        var exit = UiKit.Dialog(canvas, "ExitDialog", "Leave the game?", "Your unlocked levels stay saved.", new Vector2(560, 300));
        var body = exit.Child(1);
        UiKit.Button(body, "Yes", "YES", new Vector2(0.5f, 1f), new Vector2(200, 70), UiKit.ButtonRed, new Vector2(-120, -30)).Bind(menu.OnYes);
        UiKit.Button(body, "No", "NO", new Vector2(0.5f, 1f), new Vector2(200, 70), UiKit.ButtonGreen, new Vector2(120, -30)).AsDefault().Bind(menu.OnNo);
        exit.Hide();
        menu.Exit = exit;
        StoreNoticePanel.Build(canvas);
    }

    private static void Backdrop(Node canvas)
    {
        // wider than any window the canvas can stretch to, so the street runs off both edges
        const float Street = 2720;
        var ground = UiKit.Panel(canvas, "Ground", new Vector2(0.5f, 1f), new Vector2(Street, 230), Color.Rgb(86, 160, 72), rounding: 0);
        ground.Get<Picture>()!.BlocksPointer = false;
        var road = UiKit.Panel(canvas, "Road", new Vector2(0.5f, 1f), new Vector2(Street, 120), Color.Rgb(60, 62, 68), new Vector2(0, -40), rounding: 0);
        road.Get<Picture>()!.BlocksPointer = false;
        for (int i = 0; i < 16; i++)
            Flat(canvas, "Dash" + i, new Vector2(0.5f, 1f), new Vector2(90, 10), Color.Rgb(240, 240, 240), new Vector2((i - 7.5f) * 170, -95), 3);
        BusDrawing.Draw(canvas, new Vector2(0.22f, 1f), new Vector2(0, -70), 1.1f);
    }

    internal static Node Flat(Node parent, string name, Vector2 anchor, Vector2 size, Color color, Vector2 offset, float rounding)
    {
        var node = UiKit.Panel(parent, name, anchor, size, color, offset, rounding);
        node.Get<Picture>()!.BlocksPointer = false;
        return node;
    }
}
