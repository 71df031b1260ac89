using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Scenes.Settings;

namespace SchoolBus.Scenes.Menus;

/// <summary>
/// The main menu: the street with the bus behind, the title, Play, the store, settings and exit
/// buttons, the exit panel, the exit dialog and the settings panel. The top-left corner stays clear for the promotion icon.
/// </summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var camera = MenuBackdrop.Build(scene, degreesPerSecond: 5, startDegrees: 35, lookAside: 17);
        var music = camera.Require<AudioEmitter>();
        music.Loop = SoundBank.Music;
        music.LoopVolume = SoundMix.Music;
        music.Channel = AudioChannel.Music;
        HouseAdsRig.Build(scene);

        var menuNode = scene.AddRoot("MainMenu");
        menuNode.Add(new AudioEmitter());
        var menu = menuNode.Add(new MainMenuScript
        {
            buttonsound = SoundBank.Click,
            Pausesound = SoundBank.Pause,
            MainCam = camera,
        });

        var canvas = UiKit.Canvas(scene, "Canvas");
        PromoIconBuilder.Build(canvas, MenuLook.PromoCorner);
        MenuLook.ShadowedText(canvas, "Title", "SCHOOL BUS", 104, new Vector2(820, 120), new Vector2(0, 26), UiKit.AccentYellow).Node.Parent!.AtUiScale();
        var subtitle = MenuLook.ShadowedText(canvas, "Subtitle", "DRIVER", 54, new Vector2(820, 64), new Vector2(0, 138), Color.White).Node.Parent!.AtUiScale();
        // which build a player runs, for a bug report; small and out of the way
        UiKit.Text(canvas, "Version", "v" + GameVersion.Text, 18, new Vector2(0f, 1f), new Vector2(360, 26), new Vector2(16, -10),
            new Color(1, 1, 1, 0.75f), align: 0f).Verbatim = true;

        menu.main = MainPanel(canvas, menu, subtitle);
        menu.PlayAnim = menu.main.Find("Play");
        // under the dialogs and the settings, which cover it as they cover the menu
        ConsentCardBuilder.Build(canvas, SoundBank.Click);
        menu.Exit = ExitPanel(canvas, menu);
        menu.Rate_us = ExitDialog(canvas, menu);

        var settings = SettingsPanel.Build(canvas, menu.main, SoundBank.Click);
        menu.main.Find("SettingsButton")!.Require<TapButton>().Bind(settings.Open);
        StoreNoticePanel.Build(canvas);
    }

    /// <summary>The buttons: a column at the bottom right, or two columns under the title at a large UI scale.</summary>
    private static Node MainPanel(Node canvas, MainMenuScript menu, Node title)
    {
        var main = UiKit.Box(canvas, "main", new Vector2(1f, 1f), new Vector2(400, 470), new Vector2(-50, -40)).AtUiScale();
        main.Require<UiRect>().FitsParent = true;
        var size = new Vector2(380, 76);
        var play = UiKit.Button(main, "Play", "PLAY", new Vector2(0.5f, 0f), new Vector2(380, 110), UiKit.ButtonGreen, fontSize: 56);
        play.AsDefault().Bind(menu.onPlay);
        play.Node.Add(new AnimationPlayer()).Add(MenuLook.Pulse("PlayScaleAnim", 1.12f, 1.6f, beats: 2));
        var rate = UiKit.Button(main, "Rate", "RATE US", new Vector2(0.5f, 0f), size, UiKit.ButtonBlue, new Vector2(0, 124), 34)
            .Bind(menu.Rateus1);
        var more = UiKit.Button(main, "More", "MORE GAMES", new Vector2(0.5f, 0f), size, UiKit.ButtonBlue, new Vector2(0, 214), 34)
            .Bind(menu.More1);
        var settings = UiKit.Button(main, "SettingsButton", "SETTINGS", new Vector2(0.5f, 0f), size, UiKit.ButtonGray, new Vector2(0, 304), 34);
        var exit = UiKit.Button(main, "ExitButton", "EXIT", new Vector2(0.5f, 0f), size, UiKit.ButtonRed, new Vector2(0, 394), 34)
            .AsBack().Bind(menu.Exit1);
        main.Add(new ButtonReflow
        {
            Above = title,
            Buttons = [play.Node, rate.Node, more.Node, settings.Node, exit.Node],
            ColumnAnchor = new Vector2(1f, 1f),
            ColumnAt = new Vector2(-50, -40),
            ColumnSize = new Vector2(400, 470),
            ColumnPlaces = [new(0, 0), new(0, 124), new(0, 214), new(0, 304), new(0, 394)],
            // play and rate on the left, the rest on the right, each button as large as in the column
            ColumnsAnchor = new Vector2(0.5f, 1f),
            ColumnsAt = new Vector2(0, -20),
            ColumnsSize = new Vector2(780, 248),
            ColumnsPlaces = [new(-200, 0), new(-200, 124), new(200, 0), new(200, 86), new(200, 172)],
        });
        return main;
    }

    /// <summary>The plain exit panel: asks once, then hands over to the animated exit.</summary>
    private static Node ExitPanel(Node canvas, MainMenuScript menu)
    {
        var exit = UiKit.Dialog(canvas, "Exit", "Leaving already?", "Your unlocked levels stay saved.", new Vector2(600, 330));
        var body = MenuLook.ChildNamed(exit, "Body");
        UiKit.Button(body, "ExitPanelYes", "YES", new Vector2(0.5f, 1f), new Vector2(220, 84), UiKit.ButtonRed, new Vector2(-130, -34), 36)
            .Bind(menu.onExit);
        UiKit.Button(body, "ExitPanelNo", "NO", new Vector2(0.5f, 1f), new Vector2(220, 84), UiKit.ButtonGreen, new Vector2(130, -34), 36)
            .AsBack().AsDefault().Bind(menu.NO1);
        var end = new AnimationClip("End");
        end.Add(TrackTarget.Scale, "Body").At(0, 1, 1, 1).At(0.15f, 0.92f, 0.92f, 1).At(0.45f, 1, 1, 1);
        end.Add(TrackTarget.Color, "Shade").At(0, 0, 0, 0, 0.55f).At(0.45f, 0, 0, 0, 0.8f);
        exit.Add(new AnimationPlayer()).Add(end);
        exit.Hide();
        return exit;
    }

    /// <summary>The exit dialog over the panel: quit, stay, rate on the way out, or close.</summary>
    private static Node ExitDialog(Node canvas, MainMenuScript menu)
    {
        var dialog = UiKit.Dialog(canvas, "Rate_us", "QUIT THE GAME?", "Enjoyed the ride? Rate us before you go.", new Vector2(680, 400));
        MenuLook.ChildNamed(dialog, "Shade").Require<Picture>().Color = new Color(0, 0, 0, 0.35f);
        var body = MenuLook.ChildNamed(dialog, "Body");
        // Opaque, so the exit panel underneath does not show through.
        body.Require<Picture>().Color = UiKit.PanelColor.WithAlpha(1);

        var yes = UiKit.Button(body, "ExitYes", "YES", new Vector2(0.5f, 1f), new Vector2(220, 84), UiKit.ButtonRed, new Vector2(-130, -36), 36);
        yes.Bind(menu.Yes);
        yes.Node.Add(new AnimationPlayer()).Add(MenuLook.Pulse("ExitYesAnim", 1.15f, 0.5f));
        menu.ExitYes = yes.Node;

        // No and close also leave the exit panel, so the player lands back on the menu itself.
        var no = UiKit.Button(body, "ExitNo", "NO", new Vector2(0.5f, 1f), new Vector2(220, 84), UiKit.ButtonGreen, new Vector2(130, -36), 36);
        no.AsDefault().Bind(menu.No).Bind(menu.NO1);
        no.Node.Add(new AnimationPlayer()).Add(MenuLook.Pulse("ExitNoAnim", 1.15f, 0.5f));
        menu.ExitNo = no.Node;

        var rate = UiKit.Button(body, "ExitRate", "RATE US", new Vector2(0.5f, 0f), new Vector2(240, 62), UiKit.AccentYellow, new Vector2(0, 178), 30);
        MenuLook.ChildNamed(rate.Node, "Caption").Require<Label>().Color = UiKit.TextDark;
        rate.Node.Add(new RateUS());

        UiKit.Button(body, "Close", "X", new Vector2(1f, 0f), new Vector2(64, 64), UiKit.ButtonGray, new Vector2(22, -22), 34).AsSymbol()
            .AsBack().Bind(menu.Close_button).Bind(menu.NO1);
        dialog.Hide();
        return dialog;
    }
}
