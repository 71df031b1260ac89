using System.Runtime.CompilerServices;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

/// <summary>
/// An engine with in-memory services and one scene built by the test; frames step a fixed, exact time.
/// </summary>
public sealed class TestWorld
{
    public TestWorld(Action<Scene>? build = null, float fps = 50f, EngineServices? services = null, LaunchOptions? launch = null)
    {
        Services = services ?? new EngineServices
        {
            Log = new MemoryLog(),
            Audio = new SilentAudio(),
            Analytics = new MemoryAnalytics(),
            Links = new RecordingLinkOpener(),
            Launch = launch ?? new LaunchOptions(),
        };
        Engine = new Engine(Services);
        FrameTime = 1f / fps;
        if (build != null)
        {
            Engine.Scenes.Register("Test", s => build(s));
            Scene = Engine.Scenes.LoadNow("Test");
        }
    }

    public EngineServices Services { get; }
    public Engine Engine { get; }
    public Scene? Scene { get; private set; }
    public float FrameTime { get; }

    public MemoryLog Log => (MemoryLog)Services.Log;
    public SilentAudio Audio => (SilentAudio)Services.Audio;
    public MemoryAnalytics Analytics => (MemoryAnalytics)Services.Analytics;
    public RecordingLinkOpener Links => (RecordingLinkOpener)Services.Links;
    public PreferenceStore Prefs => Services.Prefs;
    public Scene Current => Engine.Scenes.Current!;

    public TestWorld Register(string name, Action<Scene> build)
    {
        Engine.Scenes.Register(name, s => build(s));
        return this;
    }

    public Scene Load(string name) => Scene = Engine.Scenes.LoadNow(name);

    /// <summary>A key pressed for one frame and let go the next, as a quick tap of it.</summary>
    public void Tap(InputKey key)
    {
        Engine.Input.SetKey(key, true);
        Frames(1);
        Engine.Input.SetKey(key, false);
        Frames(1);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Frame(FrameTime);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for at most <paramref name="maxSeconds"/> of
    /// stepped time; past that the test fails, naming what it waited for, instead of hanging.
    /// </summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        int limit = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit && !condition(); i++) Frames(1);
        if (!condition()) Assert.Fail($"still waiting for {what} after {maxSeconds} s");
    }

    /// <summary>Steps as many whole frames as fit in that many seconds (rounded to the nearest frame).</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / FrameTime));
}
