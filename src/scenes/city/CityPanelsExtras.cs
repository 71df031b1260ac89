using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Menus;
using SchoolBus.Platform;
using SchoolBus.Platform.HouseAd;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Scenes.City;

/// <summary>
/// What the city adds around its HUD: press reports on the result and pause buttons, the control-mode
/// switch, the rate-us dialog after some levels, a reload button and the offer of a video for more time.
/// </summary>
public static class CityPanelsExtras
{

    /// <summary>What sits with the driving HUD, under the shades and panels the HUD adds next.</summary>
    public static void BuildUnderHud(Node canvas) => ReloadButton(canvas);

    public static void Build(Scene scene, CityHud hud, DriveControlsRig controls, LevelManage manager)
    {
        ReportPresses(hud);
        ModeSwitchWiring.Attach<CustomControls>(controls);
        RateUs(scene, hud);
        RewardedVideo(hud.Canvas);
        FinalePanel(hud, manager);
    }

    /// <summary>Over the completion panel when the last level is first won: every route, its best time, and a way on.</summary>
    private static void FinalePanel(CityHud hud, LevelManage manager)
    {
        var size = new Vector2(640, 600);
        var dialog = UiKit.Dialog(hud.Canvas, "Finale", "EVERY ROUTE DONE!", "All eight levels driven. Your best times:", size, UiKit.AccentYellow);
        var body = UiKit.SolidBody(dialog);
        var lines = UiKit.Text(body, "Times", "", 28, new Vector2(0.5f, 0f), new Vector2(420, 300), new Vector2(0, 160), Color.White, bold: true);
        var close = dialog.Add(new PanelSwitch { Target = dialog });
        UiKit.Button(body, "Continue", "CONTINUE", UiKit.Bottom, new Vector2(300, 80), UiKit.ButtonGreen, new Vector2(0, -30), 34)
            .AsDefault().AsBack().Bind(close.HideTarget)
            .Node.Add(new KeyShortcut { Key = InputKey.Enter });
        dialog.Hide();
        hud.Canvas.Add(new Finale { Manager = manager, Panel = dialog, Lines = lines });
    }

    private static void ReportPresses(CityHud hud)
    {
        hud.CompleteHomeButton.Node.Add(new Success_Home());
        hud.NextButton.Node.Add(new Success_Next());
        hud.CompleteRestartButton.Node.Add(new Success_Restart());
        foreach (var (restart, home) in new[] { (hud.FailRestartButton, hud.FailHomeButton), (hud.TimeUpRestartButton, hud.TimeUpHomeButton) })
        {
            restart.Node.Add(new Fail_Restart());
            home.Node.Add(new Fail_Home());
        }
        hud.PauseHomeButton.Node.Add(new pause_Home());
        hud.PauseRestartButton.Node.Add(new pause_restart());
        hud.ResumeButton.Node.Add(new pause_resume());
    }

    private static void RateUs(Scene scene, CityHud hud)
    {
        if (HouseAds.In(scene) == null) HouseAdsRig.Build(scene);
        var dialog = UiKit.Dialog(hud.Canvas, "RateUsDialog", "ENJOYING THE RIDE?", "Tell other drivers: rate School Bus in the store.", new Vector2(620, 400));
        var body = UiKit.SolidBody(dialog);
        UiKit.Text(body, "Stars", "\u2605\u2605\u2605\u2605\u2605", 64, UiKit.Centre, new Vector2(400, 80), new Vector2(0, 30), UiKit.AccentYellow);
        var close = dialog.Add(new PanelSwitch { Target = dialog });
        var rate = UiKit.Button(body, "RateNow", "RATE NOW", UiKit.Bottom, new Vector2(260, 80), UiKit.ButtonGreen, new Vector2(-140, -34), 32).AsDefault();
        rate.Node.Add(new RateUS());
        rate.Bind(close.HideTarget);
        UiKit.Button(body, "Later", "LATER", UiKit.Bottom, new Vector2(220, 80), UiKit.ButtonGray, new Vector2(150, -34), 32)
            .AsBack().Bind(close.HideTarget);
        dialog.Hide();
        hud.Level_Complete_Dialogbox.Add(new LevelCompleteScript { RateUsDialig = dialog });
    }

    private static void ReloadButton(Node canvas)
    {
        var reset = UiKit.Button(canvas, "ResetButton", "RESET", new Vector2(1f, 0f), new Vector2(104, 92), UiKit.ButtonGray, new Vector2(-132, 20), 24);
        reset.Node.AtUiScale().Add(new LevelReset());
    }

    private static void RewardedVideo(Node canvas)
    {
        var offerButton = UiKit.Button(canvas, "MoreTimeButton", "MORE TIME?", new Vector2(0.5f, 0f), new Vector2(230, 58), Color.Rgb(236, 120, 30), new Vector2(0, 192), 26);
        offerButton.Node.AtUiScale().Add(new KeyShortcut { Key = InputKey.M });
        offerButton.Node.Hide();

        var rewarded = UiKit.Dialog(canvas, "RewardedVideoDialogue", "NEED MORE TIME?", "Watch a short video for 30 more seconds.", new Vector2(640, 440));
        rewarded.Child(1).Child(1).Require<Label>().SetPlural("Watch a short video for {0} more second.", "Watch a short video for {0} more seconds.", 30);
        var body = rewarded.Child(1);
        var ring = Ring(body);
        var noVideo = UiKit.Dialog(canvas, "NoVideoAvailableDialogue", "NO VIDEO", "There is no video to show right now.", new Vector2(560, 300), Color.Rgb(255, 110, 95));
        var offer = canvas.Add(new RewardedVideoOffer
        {
            OfferButton = offerButton.Node,
            RewardedVideoDialogue = rewarded,
            NoVideoAvailableDialogue = noVideo,
            Ring = ring.Require<AnimationPlayer>(),
        });
        offerButton.Bind(offer.Offer);
        UiKit.Button(body, "Watch", "WATCH VIDEO", UiKit.Bottom, new Vector2(280, 80), UiKit.ButtonGreen, new Vector2(-150, -34), 30)
            .AsDefault().Bind(offer.WatchVideo);
        UiKit.Button(body, "NoThanks", "NO THANKS", UiKit.Bottom, new Vector2(240, 80), UiKit.ButtonGray, new Vector2(160, -34), 30)
            .AsBack().Bind(offer.Decline);

        var ok = noVideo.Add(new PanelSwitch { Target = noVideo });
        UiKit.Button(UiKit.SolidBody(noVideo), "Ok", "OK", UiKit.Bottom, new Vector2(200, 76), UiKit.ButtonBlue, new Vector2(0, -30), 32)
            .AsBack().AsDefault().Bind(ok.HideTarget);

        ring.Add(new AnimFunc { NoVideoAvailableDialogue = noVideo, RewardedVideoDialogue = rewarded });
        rewarded.Hide();
        noVideo.Hide();
    }

    /// <summary>A round countdown that empties in real time, clockwise, over six seconds.</summary>
    private static Node Ring(Node body)
    {
        const float size = 130, seconds = 6;
        var back = UiKit.Panel(body, "RingBack", UiKit.Centre, new Vector2(size + 16, size + 16), Color.Rgb(12, 16, 26), new Vector2(0, 36), (size + 16) / 2);
        var ring = UiKit.Panel(back, "Ring", UiKit.Centre, new Vector2(size, size), UiKit.AccentYellow, rounding: size / 2);
        ring.Require<Picture>().Fill = FillStyle.Radial;
        UiKit.Panel(back, "Hole", UiKit.Centre, new Vector2(size - 30, size - 30), UiKit.PanelColor, rounding: (size - 30) / 2);
        UiKit.Text(back, "Clock", "+30s", 30, UiKit.Centre, new Vector2(size, 40), bold: true);

        var clip = new AnimationClip(RewardedVideoOffer.RingClip) { RealTime = true };
        var fill = clip.Add(TrackTarget.Fill);
        for (int i = 0; i <= 12; i++) fill.At(seconds * i / 12, 1 - i / 12f);
        ring.Add(new AnimationPlayer()).Add(clip);
        ring.Add(new Animator());
        return ring;
    }
}
