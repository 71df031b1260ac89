using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Tests.Scenes.City;

public class CityPanelsTests
{
    private const string Cross = "Canvas/everything_panels/Body/crossbutton";
    private const string MoreTime = "Canvas/MoreTimeButton";
    private const string Rewarded = "Canvas/RewardedVideoDialogue";
    private const string NoVideo = "Canvas/NoVideoAvailableDialogue";
    private const string Ring = "Canvas/RewardedVideoDialogue/Body/RingBack/Ring";

    private static CityWorld Completed(int levelNo)
    {
        var city = CityWorld.Open(levelNo, unlocked: levelNo);
        city.World.Frames(1);
        city.Manager.onComplete();
        city.World.Seconds(3.1);
        return city;
    }

    [Theory]
    [InlineData("Canvas/Level_Complete_Dialogbox/Body/Home", "GP_Success_Home")]
    [InlineData("Canvas/Level_Complete_Dialogbox/Body/Restart", "GP_Success_Restart")]
    [InlineData("Canvas/Level_Complete_Dialogbox/Body/Next", "GP_Success_Next")]
    public void Result_buttons_report_their_press(string button, string eventName)
    {
        var city = Completed(3);
        city.Press(Cross);
        city.Press(button);
        string expected = eventName == "GP_Success_Next" ? "4" : "3";
        Assert.Equal(new[] { expected }, city.Events(eventName));
    }

    [Theory]
    [InlineData("Canvas/Level_Field/Body/Restart", "GP_Fail_Restart")]
    [InlineData("Canvas/Level_Field/Body/Home", "GP_Fail_Home")]
    [InlineData("Canvas/Pause_Dialouge_Box/Body/Restart", "GP_Pause_Restart")]
    [InlineData("Canvas/Pause_Dialouge_Box/Body/Home", "GP_Pause_Home")]
    [InlineData("Canvas/Pause_Dialouge_Box/Body/Resume", "GP_Pause_Resume")]
    public void Fail_and_pause_buttons_report_their_press_with_the_level(string button, string eventName)
    {
        var city = CityWorld.Open(5);
        city.World.Frames(1);
        if (button.Contains("Level_Field")) city.Manager.LevelField();
        else city.Press("Canvas/PauseButton");
        city.World.Seconds(2.1);

        city.Press(button);
        Assert.Equal(new[] { "5" }, city.Events(eventName));
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(7, true)]
    public void The_rate_us_dialog_follows_some_levels(int levelNo, bool asked)
    {
        var city = Completed(levelNo);
        city.Press(Cross);
        Assert.Equal(asked, city.At("Canvas/RateUsDialog").Active);
    }

    [Fact]
    public void The_mode_switch_drives_the_scene_controls()
    {
        var city = CityWorld.Open(1);
        city.World.Frames(1);
        var controls = city.Scene.FindScript<DriveControls>()!;
        var modes = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            city.Press("Canvas/DriveControls/ControlSwitch");
            modes.Add(controls.Mode);
        }
        Assert.Equal(new[] { 1, 2, 0 }, modes);
    }

    [Fact]
    public void Reset_reloads_the_same_level()
    {
        var city = CityWorld.Open(4);
        city.World.Seconds(1);
        var before = city.Scene;
        city.Press("Canvas/ResetButton");
        city.World.Frames(2);
        Assert.NotSame(before, city.Scene);
        Assert.Equal(4, city.Manager.uservalue);
        Assert.Equal(160f, city.Manager.TimeLeft, 1);
    }

    private static CityWorld WithVideos(int level)
    {
        var city = CityWorld.Open(level, fps: 10);
        city.Scene.FindScript<RewardedVideoOffer>()!.VideosAvailable = true;
        return city;
    }

    [Fact]
    public void Without_a_video_to_show_more_time_is_never_offered_and_the_level_plays_on()
    {
        var city = CityWorld.Open(4, fps: 10);
        city.RunUntilTimeLeft(20);
        city.World.Frames(1);
        Assert.False(city.At(MoreTime).Active);
        city.Press(MoreTime);
        Assert.Equal(1f, city.Time.Scale);
        Assert.False(city.At(Rewarded).Active);
        Assert.Empty(city.Events("GP_Fail"));
    }

    [Fact]
    public void More_time_is_offered_once_when_the_clock_runs_low()
    {
        var city = WithVideos(4);
        city.RunUntilTimeLeft(31);
        city.World.Frames(1);
        Assert.False(city.At(MoreTime).Active);
        city.RunUntilTimeLeft(29.5f);
        city.World.Frames(1);
        Assert.True(city.At(MoreTime).Active);

        city.Press(MoreTime);
        Assert.Equal(0f, city.Time.Scale);
        Assert.True(city.At(Rewarded).Active);
        city.Press(Rewarded + "/Body/Watch");
        Assert.True(city.At(NoVideo).Active);
        city.Press(NoVideo + "/Body/Ok");
        city.Press(Rewarded + "/Body/NoThanks");
        Assert.Equal(1f, city.Time.Scale);
        Assert.False(city.At(Rewarded).Active);

        city.World.Seconds(5);
        Assert.False(city.At(MoreTime).Active);
        Assert.Empty(city.Events("GP_Fail"));
    }

    [Fact]
    public void A_ring_left_to_run_out_fails_the_level_in_real_time()
    {
        var city = WithVideos(2);
        city.RunUntilTimeLeft(25);
        city.World.Frames(1);
        city.Press(MoreTime);
        float left = city.Manager.TimeLeft;

        city.World.Seconds(5.5);
        Assert.True(city.At(Rewarded).Active);
        Assert.Equal(left, city.Manager.TimeLeft);
        city.World.Seconds(1);
        Assert.False(city.At(Rewarded).Active);
        Assert.True(city.Manager.Level_Field!.Active);
        Assert.Equal(new[] { "2" }, city.Events("GP_Fail"));
        Assert.Equal(1f, city.Time.Scale);
        city.World.Seconds(2.1);
        Assert.Equal(0f, city.Time.Scale);
    }

    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0f, true)]
    public void The_ring_acts_only_when_exactly_empty_and_only_once(float fill, bool acts)
    {
        var city = CityWorld.Open(6);
        city.World.Frames(1);
        city.At(Rewarded).Show();
        var ring = city.At(Ring);
        city.Manager.RewardedVideoDialogueShow("");

        ring.Require<Picture>().FillAmount = fill;
        city.World.Frames(1);
        Assert.Equal(!acts, city.At(Rewarded).Active);
        Assert.Equal(acts, city.Manager.Level_Field!.Active);
        Assert.Equal(acts ? 1f : 0f, city.Time.Scale);
        Assert.Equal(!acts, ring.Require<Animator>().Enabled);

        city.At(Rewarded).Show();
        ring.Require<Picture>().FillAmount = 0;
        city.World.Frames(1);
        Assert.Single(city.Events("GP_Fail"));
        Assert.Equal(acts, city.At(Rewarded).Active);
    }
}
