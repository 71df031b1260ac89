using System.Globalization;
using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Route;
using SchoolBus.Scenes.Bus;
using SchoolBus.Scenes.City;

namespace SchoolBus.Scenes.Classic;

/// <summary>
/// The older level: a short drive through the city to a finish beacon against a two-minute clock,
/// with a health bar that every knock lowers. Its panels sit under one dialogs node, found by name.
/// </summary>
public static class ClassicGamePlayScene
{
    private static readonly Vector2 DialogSize = new(640, 400);
    private static readonly Color Danger = Color.Rgb(255, 110, 95);

    public static void Build(Scene scene)
    {
        int levelNo = Math.Max(1, scene.Engine.Prefs.GetInt(LevelEvents.LevelNoKey));
        var (start, goal) = ClassicRoute.For(levelNo);

        var world = scene.AddRoot("World");
        CityMap.Build(world);
        var bus = BusRig.Build(world);
        bus.Root.LocalPosition = start.Position;
        bus.Root.LocalRotation = start.Rotation;
        var camera = ChaseCameraRig.Build(scene);
        camera.Chase.Target = bus.Root;
        if (Platform.HouseAd.HouseAds.In(scene) == null) HouseAdsRig.Build(scene);

        var canvas = UiKit.Canvas(scene, "Canvas");
        var controls = DriveControlsRig.Build(canvas);
        var controller = scene.AddRoot("GameController").Add(new GameController { Buttonaudio = SoundBank.Click });

        var health = HealthBar(canvas);
        bus.Root.Add(new HealthController { HealthBar = health });
        controller.HealthBar = health;
        var timer = canvas.Add(new TimeCounter { TimerText = Clock(canvas), Minutes = 2, Seconds = 0 });
        UiKit.Button(canvas, "PauseButton", "II", new Vector2(1f, 0f), new Vector2(92, 92), UiKit.ButtonBlue, new Vector2(-24, 20), 44).AsSymbol()
            .AsBack().Bind(controller.OnPause)
            .Node.Add(new KeyShortcut { Key = InputKey.P, Pad = PadButton.Start });
        ModeSwitchWiring.Attach<Custom_Change_Controller>(controls);
        Horn(canvas, bus.Root);

        var dialogs = canvas.AddChild("Dialogs");
        dialogs.Add(new UiRect { Stretch = true });
        controller.Dialogs = dialogs;
        PausePanel(dialogs, controller);
        CompletePanel(dialogs, controller);
        ResultPanel(dialogs, controller, "LevelFail", "BUS WRECKED!", "Too many knocks: the bus cannot go on.");
        timer.timeup = ResultPanel(dialogs, controller, "LeveFail", "TIME'S UP!", "The clock ran out before the finish.");
        RatePanel(dialogs, controller);

        Intro(canvas, timer, levelNo);
        controller.LoadingImage = Loading(canvas);
        StoreNoticePanel.Build(canvas);
        var finish = Finish(world, goal, bus.Root, timer, controller);
        Compass(canvas, bus.Root, finish);
    }

    /// <summary>The older level's horn: its own button script, a little quieter than the city's.</summary>
    private static void Horn(Node canvas, Node bus)
    {
        var speaker = bus.AddChild("Horn");
        var horn = UiKit.Button(canvas, "HornButton", "HORN", new Vector2(1f, 0.5f), new Vector2(120, 120), UiKit.AccentYellow, new Vector2(-30, -70), 30);
        horn.Node.Get<Picture>()!.Rounding = 60;
        horn.Node.Child(0).Get<Label>()!.Color = UiKit.TextDark;
        horn.Node.Add(new KeyShortcut { Action = DriveAction.Horn });
        var script = horn.Node.Add(new playhorn { impact = SoundBank.Horn, audio = speaker.Add(new AudioEmitter()) });
        horn.Bind(script.playhorn1);
    }

    private static void Compass(Node canvas, Node bus, Node finish)
    {
        var box = UiKit.Panel(canvas, "FinishCompass", new Vector2(0.5f, 0f), new Vector2(330, 48), UiKit.PanelColor, new Vector2(0, 116), 14);
        var readout = UiKit.Text(box, "Readout", "", 26, UiKit.Centre, new Vector2(320, 44), color: UiKit.AccentYellow, bold: true);
        box.Add(new FinishCompass { Vehicle = bus, Goal = finish, Readout = readout });
    }

    private static Picture HealthBar(Node canvas)
    {
        var box = UiKit.Panel(canvas, "HealthBox", Vector2.Zero, new Vector2(300, 70), UiKit.PanelColor, new Vector2(24, 20), 16);
        UiKit.Text(box, "Caption", "HEALTH", 20, Vector2.Zero, new Vector2(120, 26), new Vector2(16, 6), Color.Rgb(190, 200, 215), bold: true, align: 0);
        UiKit.Panel(box, "Track", new Vector2(0.5f, 1f), new Vector2(268, 22), Color.Rgb(60, 24, 24), new Vector2(0, -12), 11);
        var bar = UiKit.Panel(box, "HealthBar", new Vector2(0.5f, 1f), new Vector2(268, 22), UiKit.ButtonGreen, new Vector2(0, -12), 11);
        var picture = bar.Require<Picture>();
        picture.Fill = FillStyle.Horizontal;
        return picture;
    }

    private static Label Clock(Node canvas)
    {
        var box = UiKit.Panel(canvas, "TimeBox", new Vector2(0.5f, 0f), new Vector2(230, 92), UiKit.PanelColor, new Vector2(0, 16), 18);
        UiKit.Text(box, "Caption", "TIME", 20, new Vector2(0.5f, 0f), new Vector2(200, 26), new Vector2(0, 6), Color.Rgb(190, 200, 215), bold: true);
        return UiKit.Text(box, "TimerText", "2:00", 52, new Vector2(0.5f, 1f), new Vector2(200, 62), new Vector2(0, -4), Color.White, bold: true);
    }

    private static void PausePanel(Node dialogs, GameController controller)
    {
        var pause = UiKit.Dialog(dialogs, "Pause", "PAUSED", "The bus waits here for you.", DialogSize);
        var body = pause.Child(1);
        var resume = UiKit.Button(body, "Resume", "RESUME", new Vector2(0.5f, 0f), new Vector2(360, 88), UiKit.ButtonGreen, new Vector2(0, 170), 40)
            .AsBack().AsDefault().Bind(controller.OnResume);
        resume.Node.Add(new KeyShortcut { Key = InputKey.P, Pad = PadButton.Start });
        RestartAndHome(body, controller);
        pause.Hide();
    }

    private static void CompletePanel(Node dialogs, GameController controller)
    {
        var complete = UiKit.Dialog(dialogs, "LevelComplete", "FINISHED!", "You brought the bus in on time.", DialogSize, UiKit.AccentYellow);
        var body = complete.Child(1);
        var next = UiKit.Button(body, "Next", "NEXT LEVEL", new Vector2(0.5f, 0f), new Vector2(360, 88), UiKit.ButtonGreen, new Vector2(0, 170), 40)
            .AsDefault().Bind(controller.OnNext);
        next.Node.Add(new KeyShortcut { Key = InputKey.Enter });
        RestartAndHome(body, controller);
        complete.Hide();
    }

    private static Node ResultPanel(Node dialogs, GameController controller, string name, string title, string line)
    {
        var panel = UiKit.Dialog(dialogs, name, title, line, new Vector2(640, 340), Danger);
        var body = panel.Child(1);
        UiKit.Button(body, "Restart", "TRY AGAIN", UiKit.Bottom, new Vector2(300, 84), UiKit.ButtonGreen, new Vector2(-150, -36), 34)
            .AsDefault().Bind(controller.OnRestart)
            .Node.Add(new KeyShortcut { Key = InputKey.Enter });
        UiKit.Button(body, "Home", "HOME", UiKit.Bottom, new Vector2(240, 84), UiKit.ButtonGray, new Vector2(170, -36), 34)
            .Bind(controller.OnHome);
        panel.Hide();
        return panel;
    }

    /// <summary>Opened from the finish panel; its close button is the controller's.</summary>
    private static void RatePanel(Node dialogs, GameController controller)
    {
        var rate = UiKit.Dialog(dialogs, "RateUs", "ENJOYING THE RIDE?", "Rate the game in the store.", new Vector2(600, 360));
        var body = UiKit.SolidBody(rate);
        UiKit.Text(body, "Stars", "\u2605\u2605\u2605\u2605\u2605", 60, UiKit.Centre, new Vector2(400, 80), new Vector2(0, 20), UiKit.AccentYellow);
        var now = UiKit.Button(body, "RateNow", "RATE NOW", UiKit.Bottom, new Vector2(250, 80), UiKit.ButtonGreen, new Vector2(-135, -32), 32).AsDefault();
        now.Node.Add(new RateUS());
        now.Bind(controller.OnRateUsDisable);
        UiKit.Button(body, "Later", "LATER", UiKit.Bottom, new Vector2(220, 80), UiKit.ButtonGray, new Vector2(140, -32), 32)
            .AsBack().Bind(controller.OnRateUsDisable);
        rate.Hide();

        var complete = dialogs.Children.Single(c => c.Name == "LevelComplete");
        var open = complete.Add(new PanelSwitch { Target = rate });
        UiKit.Button(complete.Child(1), "RateUs", "\u2605 RATE", new Vector2(1f, 0f), new Vector2(124, 48), UiKit.ButtonBlue, new Vector2(-14, 14), 22)
            .Bind(open.ShowTarget);
    }

    private static void RestartAndHome(Node body, GameController controller)
    {
        UiKit.Button(body, "Restart", "RESTART", UiKit.Bottom, new Vector2(230, 72), UiKit.ButtonBlue, new Vector2(-130, -34), 32)
            .Bind(controller.OnRestart);
        UiKit.Button(body, "Home", "HOME", UiKit.Bottom, new Vector2(230, 72), UiKit.ButtonGray, new Vector2(130, -34), 32)
            .Bind(controller.OnHome);
    }

    /// <summary>The level's task; its GO button starts the clock.</summary>
    private static void Intro(Node canvas, TimeCounter timer, int levelNo)
    {
        var intro = UiKit.Dialog(canvas, "Intro", "LEVEL {0}", "Drive to the yellow FINISH beacon before the clock runs out. Every knock costs health!", new Vector2(680, 380));
        intro.Child(1).Child(0).Require<Label>().Set("LEVEL {0}", levelNo);
        var go = UiKit.Button(intro.Child(1), "Go", "GO!", UiKit.Bottom, new Vector2(260, 88), UiKit.ButtonGreen, new Vector2(0, -34), 44)
            .AsDefault().Bind(timer.StartTime)
            .Bind(intro.Add(new PanelSwitch { Target = intro }).HideTarget);
        go.Node.Add(new KeyShortcut { Key = InputKey.Enter });
    }

    private static Node Loading(Node canvas)
    {
        var loading = canvas.AddChild("Loading");
        loading.Add(new UiRect { Stretch = true });
        loading.Add(new Picture { Color = Color.Rgb(16, 22, 34) });
        UiKit.Text(loading, "Text", "Loading...", 56, UiKit.Centre, new Vector2(600, 90), color: Color.White, bold: true);
        loading.Hide();
        return loading;
    }

    /// <summary>A trigger zone on the goal's lane under a tall beacon at the kerb.</summary>
    private static Node Finish(Node world, RouteSpot goal, Node bus, TimeCounter timer, GameController controller)
    {
        var node = world.AddChild("Finish");
        node.LocalPosition = goal.ZoneCenter;
        node.LocalRotation = goal.Stop.Rotation;
        node.Add(new BoxShape { Size = new Vector3(RouteSpot.ZoneWidth + 2, 4, RouteSpot.ZoneLength), Center = new Vector3(0, 2, 0), IsTrigger = true });
        node.Add(new FinishLine { Bus = bus, Timer = timer, Controller = controller });

        var beacon = new MeshBuilder("finish beacon");
        for (int i = 0; i < 6; i++)
        {
            var colour = i % 2 == 0 ? Color.Rgb(250, 250, 250) : Color.Rgb(30, 30, 34);
            beacon.Ground(new Vector3(-2.5f + i, 0.02f, 0), 1, RouteSpot.ZoneLength * 0.4f, colour);
        }
        beacon.Box(new Vector3(RouteSpot.ZoneWidth / 2 + 1.5f, 6, 0), new Vector3(0.5f, 12, 0.5f), UiKit.AccentYellow);
        beacon.Box(new Vector3(RouteSpot.ZoneWidth / 2 + 1.5f, 12.5f, 0), new Vector3(3, 2, 0.4f), Color.Rgb(255, 140, 20));
        beacon.Attach(node, "Beacon");
        return node;
    }
}
