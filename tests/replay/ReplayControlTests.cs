using SchoolBus.Platform;
using SchoolBus.Platform.Replay;
using SchoolBus.Platform.Settings;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Replay;

public class ReplayControlTests
{
    private static readonly RunRecord Run = ReplayCodec.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "replay", "fixtures", "window-level1.sbrun")));

    private static Engine Playback()
    {
        var services = new EngineServices
        {
            Log = new MemoryLog(),
            Audio = new HeldAudio(new SilentAudio()),
            Random = new SeededRandom(Run.Seed),
            Launch = new LaunchOptions { Autoplay = Run.Autoplay },
        };
        SettingsJson.Read(Run.Settings, services.Settings.Current);
        var engine = new Engine(services);
        GameScenes.RegisterAll(engine.Scenes);
        engine.Runs.Play(Run);
        engine.Scenes.LoadNow(Run.Scene);
        return engine;
    }

    [Fact]
    public void Plays_at_its_speed_holds_still_when_paused_and_keeps_the_speed_in_bounds()
    {
        var control = new ReplayControl(Playback(), Playback);
        // the recorded frames' own times, so uneven window frames count as they were
        double Played(double realSeconds)
        {
            int from = control.Playback.NextFrame;
            // as the window calls it: once a shown frame
            for (int i = 0; i < realSeconds * 60; i++) control.Advance(1 / 60.0);
            return Enumerable.Range(from, control.Playback.NextFrame - from).Sum(i => (double)Run.Frame(i).Seconds);
        }
        Assert.InRange(Played(0.5), 0.4, 0.5);
        control.Faster();
        control.Faster();
        Assert.InRange(Played(0.5), 1.85, 2.1);
        for (int i = 0; i < 5; i++) control.Faster();
        Assert.Equal(ReplayControl.MaxSpeed, control.Speed);
        for (int i = 0; i < 8; i++) control.Slower();
        Assert.Equal(ReplayControl.MinSpeed, control.Speed);

        control.Paused = true;
        int frame = control.Playback.NextFrame;
        Assert.Equal(0, control.Advance(1));
        control.StepFrame();
        Assert.Equal(frame + 1, control.Playback.NextFrame);
    }

    [Fact]
    public void A_jump_back_lands_on_the_same_game_as_playing_there_did_and_every_keyframe_still_agrees()
    {
        var control = new ReplayControl(Playback(), Playback);
        control.Seek(4);
        Assert.Equal(Run.Keyframes[3].Frame + 1, control.Playback.NextFrame);
        ulong there = control.Engine.Runs.Checksum(control.Engine.Scenes.Current!);
        var first = control.Engine;

        control.Seek(3);
        control.Seek(-3);

        Assert.NotSame(first, control.Engine);
        Assert.Equal(Run.Keyframes[3].Frame + 1, control.Playback.NextFrame);
        Assert.Equal(there, control.Engine.Runs.Checksum(control.Engine.Scenes.Current!));
        control.Seek(100);
        Assert.True(control.Playback.Finished);
        Assert.Null(control.Playback.FirstDesync);
        Assert.True(control.Playback.EndMatches);
    }
}
