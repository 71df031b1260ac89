using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes.Settings;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The city's screen: the driving HUD (level, time left, pause, horn), the objective box, the pause
/// and result panels, each a title, one short line and large buttons, and the settings panel the
/// pause dialog opens. Panels start hidden; the level manager shows them.
/// </summary>
public sealed record CityHud(
    Node Canvas,
    Label Timertext,
    TapButton PauseButton,
    TapButton HornButton,
    Node UI_Hide,
    Node Level_strt_UIMask,
    Node Message_box,
    Node Message_Back,
    Label messageText,
    TapButton OkButton,
    Node Level_Complete_Image,
    Node Pause_Dialouge_Box,
    TapButton ResumeButton,
    TapButton PauseRestartButton,
    TapButton PauseHomeButton,
    Node everything_panels,
    Node crossbutton,
    Node Level_Complete_Dialogbox,
    TapButton NextButton,
    TapButton CompleteRestartButton,
    TapButton CompleteHomeButton,
    Node Level_Field,
    TapButton FailRestartButton,
    TapButton FailHomeButton,
    Node failpanel,
    TapButton TimeUpRestartButton,
    TapButton TimeUpHomeButton,
    TapButton PauseSettingsButton)
{
    private static readonly Vector2 BigButton = new(300, 84);
    private static readonly Vector2 SmallButton = new(230, 72);
    private static readonly Vector2 DialogSize = new(640, 420);
    private static readonly Vector2 PauseDialogSize = new(640, 470);

    // Over a busy street a see-through panel is hard to read.
    private static readonly Color Solid = UiKit.PanelColor.WithAlpha(1);

    /// <summary>
    /// Builds the HUD onto <paramref name="canvas"/>, above whatever is already on it (the driving
    /// controls), with every button bound to the manager and the horn.
    /// </summary>
    public static CityHud Build(Node canvas, LevelManage manager, SoundManager sound, int levelNo)
    {
        var level = LevelTable.Find(levelNo);
        LevelBadge(canvas, level);
        var timer = TimerDisplay(canvas, manager);

        var pause = UiKit.Button(canvas, "PauseButton", "II", new Vector2(1f, 0f), new Vector2(92, 92), UiKit.ButtonBlue, new Vector2(-24, 20), 44).AsSymbol()
            .AsBack().Bind(manager.Pause);
        pause.Node.AtUiScale().Add(new KeyShortcut { Key = InputKey.P, Pad = PadButton.Start });
        // in the row of pedals, left of the brake: the right edge under the pause button is the minimap's,
        // and the row keeps apart at every UI scale
        var horn = UiKit.Button(canvas, "HornButton", "HORN", new Vector2(1f, 1f), new Vector2(100, 100), UiKit.AccentYellow, new Vector2(-322, -40), 28)
            .Bind(sound.hornsounds);
        horn.Node.Get<Picture>()!.Rounding = 50;
        horn.Node.Child(0).Get<Label>()!.Color = UiKit.TextDark;
        horn.Node.AtUiScale().Add(new KeyShortcut { Action = DriveAction.Horn });

        var uiHide = Hidden(UiKit.Shade(canvas, "UI_Hide", 0.35f));
        var mask = Hidden(UiKit.Shade(canvas, "Level_strt_UIMask", 0.45f));
        var (messageBox, messageBack, messageText, ok) = ObjectiveBox(canvas, manager, level);

        var backdrop = Hidden(UiKit.Shade(canvas, "Level_Complete_Image", 0.6f));
        var (pauseBox, resume, pauseRestart, pauseHome, pauseSettings) = PauseDialog(canvas, manager);

        var (everything, cross) = CompletePanel(canvas, manager);
        var (complete, next, completeRestart, completeHome) = CompleteDialog(canvas, manager, level);
        var (field, fieldRestart, fieldHome) = ResultPanel(canvas, "Level_Field", manager, "LEVEL FAILED", "The route was not finished this time. Try again!");
        var (timeUp, timeUpRestart, timeUpHome) = ResultPanel(canvas, "failpanel", manager, "TIME'S UP!", "The clock ran out before the route was done.");

        // over the pause dialog, which it stands in for while open: the game stays paused behind it
        var settings = SettingsPanel.Build(canvas, pauseBox, SoundBank.Click);
        pauseSettings.Bind(settings.Open);

        return new CityHud(canvas, timer, pause, horn, uiHide, mask, messageBox, messageBack, messageText, ok,
            backdrop, pauseBox, resume, pauseRestart, pauseHome, everything, cross, complete, next, completeRestart, completeHome,
            field, fieldRestart, fieldHome, timeUp, timeUpRestart, timeUpHome, pauseSettings);
    }

    /// <summary>Hands the manager every screen object it drives.</summary>
    public void FillIn(LevelManage manager)
    {
        manager.everything_panels = everything_panels;
        manager.crossbutton = crossbutton;
        manager.UI_Hide = UI_Hide;
        manager.Level_Complete_Dialogbox = Level_Complete_Dialogbox;
        manager.Level_Complete_Image = Level_Complete_Image;
        manager.Pause_Dialouge_Box = Pause_Dialouge_Box;
        manager.messageText = messageText;
        manager.Level_Field = Level_Field;
        manager.Message_box = Message_box;
        manager.Message_Back = Message_Back;
        manager.Level_strt_UIMask = Level_strt_UIMask;
        manager.Timertext = Timertext;
        manager.failpanel = failpanel;
    }

    private static void LevelBadge(Node canvas, LevelRow? level)
    {
        var badge = UiKit.Panel(canvas, "LevelBadge", new Vector2(0f, 0f), new Vector2(190, 64), UiKit.PanelColor, new Vector2(24, 20));
        badge.AtUiScale().Get<Picture>()!.BlocksPointer = false;
        var caption = UiKit.Text(badge, "Caption", "LEVEL -", 32, UiKit.Centre, new Vector2(180, 60), color: UiKit.AccentYellow, bold: true);
        if (level != null) caption.Set("LEVEL {0}", level.Number);
    }

    private static Label TimerDisplay(Node canvas, LevelManage manager)
    {
        var back = UiKit.Panel(canvas, "TimerBack", new Vector2(0.5f, 0f), new Vector2(230, 92), UiKit.PanelColor, new Vector2(0, 16), 24);
        back.AtUiScale().Get<Picture>()!.BlocksPointer = false;
        UiKit.Text(back, "Caption", "TIME LEFT", 18, new Vector2(0.5f, 0f), new Vector2(220, 24), new Vector2(0, 6), Color.Rgb(190, 200, 215), bold: true);
        var digits = UiKit.Text(back, "Timertext", "0:00", 56, new Vector2(0.5f, 1f), new Vector2(220, 64), new Vector2(0, -4), bold: true);
        back.Add(new ClockAlert { Manager = manager, Panel = back, Digits = digits });
        back.Add(new AudioEmitter());
        back.Add(new ClockWarning { Manager = manager, Tick = SoundBank.Countdown, LastTick = SoundBank.CountdownLast });
        return digits;
    }

    private static (Node Box, Node Back, Label Text, TapButton Ok) ObjectiveBox(Node canvas, LevelManage manager, LevelRow? level)
    {
        var box = canvas.AddChild("Message_box");
        box.Add(new UiRect { Stretch = true });
        box.Add(new AudioEmitter());

        var back = UiKit.Panel(box, "Message_Back", UiKit.Centre, new Vector2(860, 340), Solid, rounding: 26);
        back.AtUiScale().Require<UiRect>().FitsParent = true;
        var header = UiKit.Panel(back, "Header", new Vector2(0.5f, 0f), new Vector2(860, 70), UiKit.AccentYellow, rounding: 26);
        var title = UiKit.Text(header, "Title", "YOUR TASK", 34, UiKit.Centre, new Vector2(820, 64), color: UiKit.TextDark, bold: true);
        if (level != null) title.Set("LEVEL {0} - YOUR TASK", level.Number);
        var text = UiKit.Text(back, "messageText", "", 36, new Vector2(0.5f, 0f), new Vector2(780, 150), new Vector2(0, 88));
        var ok = UiKit.Button(back, "OkButton", "OK", UiKit.Bottom, new Vector2(240, 76), UiKit.ButtonGreen, new Vector2(0, -22), 40)
            .AsDefault().Bind(manager.Message_ok);
        ok.Node.Add(new KeyShortcut { Key = InputKey.Enter });
        box.Add(new ObjectiveTypingSkip { Manager = manager, Card = back });

        // Slides the card up and out of view; the box itself is hidden a second after OK.
        var slide = new AnimationClip("BackAnim");
        slide.Add(TrackTarget.Position).At(0, 0, 0).At(0.1f, 0, 20).At(0.6f, 0, -760);
        back.Add(new AnimationPlayer()).Add(slide);

        Hidden(box);
        return (box, back, text, ok);
    }

    private static (Node Box, TapButton Resume, TapButton Restart, TapButton Home, TapButton Settings) PauseDialog(Node canvas, LevelManage manager)
    {
        var dialog = canvas.AddChild("Pause_Dialouge_Box");
        dialog.Add(new UiRect { Stretch = true });
        var body = UiKit.Panel(dialog, "Body", UiKit.Centre, PauseDialogSize, Solid, rounding: 26);
        body.AtUiScale().Require<UiRect>().FitsParent = true;
        UiKit.Text(body, "Title", "PAUSED", 52, new Vector2(0.5f, 0f), new Vector2(600, 70), new Vector2(0, 28), UiKit.AccentYellow, bold: true);
        UiKit.Text(body, "Line", "The bus waits here for you.", 28, new Vector2(0.5f, 0f), new Vector2(580, 44), new Vector2(0, 104));
        var resume = UiKit.Button(body, "Resume", "RESUME", new Vector2(0.5f, 0f), new Vector2(360, 88), UiKit.ButtonGreen, new Vector2(0, 172), 40)
            .AsBack().AsDefault().Bind(manager.Resume);
        resume.Node.Add(new KeyShortcut { Key = InputKey.P, Pad = PadButton.Start });
        var settings = UiKit.Button(body, "SettingsButton", "SETTINGS", new Vector2(0.5f, 0f), new Vector2(300, 72), UiKit.ButtonGray, new Vector2(0, 274), 32);
        var (restart, home) = RestartAndHome(body, manager);

        // Drops in from above in real time, so it settles even once game time has stopped.
        var drop = new AnimationClip("ResumeDilougeAnim") { RealTime = true };
        drop.Add(TrackTarget.Position, "Body").At(0, 0, -520).At(0.3f, 0, 16).At(0.42f, 0, 0);
        dialog.Add(new AnimationPlayer()).Add(drop);

        Hidden(dialog);
        return (dialog, resume, restart, home, settings);
    }

    private static (Node Panel, Node Cross) CompletePanel(Node canvas, LevelManage manager)
    {
        var panel = UiKit.Dialog(canvas, "everything_panels", "LEVEL COMPLETE!", "Every child got where they were going.", DialogSize, UiKit.AccentYellow);
        var body = UiKit.SolidBody(panel);
        Ribbon(body);
        var cross = UiKit.Button(body, "crossbutton", "\u00d7", new Vector2(1f, 0f), new Vector2(84, 84), UiKit.ButtonRed, new Vector2(26, -26), 44)
            .AsBack().AsDefault().Bind(manager.cross);
        cross.Node.Get<Picture>()!.Rounding = 42;
        cross.Node.Add(new KeyShortcut { Key = InputKey.Enter });
        // The hint belongs to the cross, so it only shows once the cross does: centred low on the panel.
        var crossBox = new Vector2(DialogSize.X - 84 + 26, -26);
        UiKit.Text(cross.Node, "Hint", "Press Enter or click \u00d7 to continue", 24, Vector2.Zero, new Vector2(580, 40),
            new Vector2(DialogSize.X / 2 - 290, DialogSize.Y - 70) - crossBox, Color.Rgb(190, 200, 215));
        Hidden(cross.Node);
        Hidden(panel);
        return (panel, cross.Node);
    }

    /// <summary>Three gold medals under the title of the completion panel.</summary>
    private static void Ribbon(Node body)
    {
        for (int i = -1; i <= 1; i++)
        {
            var medal = UiKit.Panel(body, "Medal" + (i + 1), UiKit.Centre, new Vector2(86, 86), UiKit.AccentYellow, new Vector2(i * 120, 40 - (i == 0 ? 14 : 0)), 43);
            UiKit.Panel(medal, "Inner", UiKit.Centre, new Vector2(54, 54), Color.Rgb(255, 226, 120), rounding: 27);
        }
    }

    private static (Node Dialog, TapButton Next, TapButton Restart, TapButton Home) CompleteDialog(Node canvas, LevelManage manager, LevelRow? level)
    {
        string line = level switch
        {
            null => "Well driven!",
            _ when LevelTable.After(level.Number) == 1 => "All eight levels are done. Back to level 1!",
            _ => "Level {0} done. Level {1} is open.",
        };
        var dialog = UiKit.Dialog(canvas, "Level_Complete_Dialogbox", "WELL DONE!", line, DialogSize, UiKit.AccentYellow);
        if (level != null && line.Contains('{')) dialog.Child(1).Child(1).Require<Label>().Set(line, level.Number, LevelTable.After(level.Number));
        var body = UiKit.SolidBody(dialog);
        var next = UiKit.Button(body, "Next", "NEXT LEVEL", new Vector2(0.5f, 0f), new Vector2(360, 88), UiKit.ButtonGreen, new Vector2(0, 172), 40)
            .AsDefault().Bind(manager.Next);
        next.Node.Add(new KeyShortcut { Key = InputKey.Enter });
        var (restart, home) = RestartAndHome(body, manager);
        Hidden(dialog);
        return (dialog, next, restart, home);
    }

    private static (Node Panel, TapButton Restart, TapButton Home) ResultPanel(Node canvas, string name, LevelManage manager, string title, string line)
    {
        var panel = UiKit.Dialog(canvas, name, title, line, new Vector2(640, 340), Color.Rgb(255, 110, 95));
        var body = UiKit.SolidBody(panel);
        var restart = UiKit.Button(body, "Restart", "TRY AGAIN", UiKit.Bottom, BigButton, UiKit.ButtonGreen, new Vector2(-150, -36), 34)
            .AsDefault().Bind(manager.Restart);
        restart.Node.Add(new KeyShortcut { Key = InputKey.Enter });
        var home = UiKit.Button(body, "Home", "HOME", UiKit.Bottom, new Vector2(240, 84), UiKit.ButtonGray, new Vector2(170, -36), 34)
            .Bind(manager.MainMenu);
        Hidden(panel);
        return (panel, restart, home);
    }

    private static (TapButton Restart, TapButton Home) RestartAndHome(Node body, LevelManage manager)
    {
        var restart = UiKit.Button(body, "Restart", "RESTART", UiKit.Bottom, SmallButton, UiKit.ButtonBlue, new Vector2(-130, -34), 32)
            .Bind(manager.Restart);
        var home = UiKit.Button(body, "Home", "HOME", UiKit.Bottom, SmallButton, UiKit.ButtonGray, new Vector2(130, -34), 32)
            .Bind(manager.MainMenu);
        return (restart, home);
    }

    private static Node Hidden(Node node)
    {
        node.Hide();
        return node;
    }
}
