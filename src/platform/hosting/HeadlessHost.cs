namespace SchoolBus.Platform.Hosting;

/// <summary>The frame loop without a window or sound: fixed real-time steps, as fast as the machine allows.</summary>
public sealed class HeadlessHost(Engine engine, float framesPerSecond = 60f)
{
    public float FrameTime { get; } = 1f / framesPerSecond;

    public Engine Engine { get; } = engine;

    /// <summary>Runs frames until <paramref name="stop"/> says so or the game quits.</summary>
    public void Run(Func<bool> stop)
    {
        while (!Engine.QuitRequested && !stop()) Engine.Frame(FrameTime);
    }

    /// <summary>Runs a command-line session: its clicks, limits and benchmark samples.</summary>
    public void Run(HostSession session)
    {
        while (!session.ShouldStop) session.Step(FrameTime);
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Frame(FrameTime);
    }

    /// <summary>Runs frames until that many real (simulated) seconds have passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Engine.Time.Real + seconds - 1e-9;
        Run(() => Engine.Time.Real >= end);
    }
}
