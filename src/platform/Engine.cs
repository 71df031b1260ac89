using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Text;

namespace SchoolBus.Platform;

/// <summary>
/// The engine layer: clocks, scenes, delayed calls, routines, physics and the services scripts use.
/// A host (desktop window or headless) calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Engine
{
    private static readonly Action<Script, Scene> StepHook = static (s, _) => s.PhysicsStep();
    private static readonly Action<Script, Scene> FrameHook = static (s, _) => s.Frame();
    private static readonly Action<Script, Scene> LateFrameHook = static (s, _) => s.LateFrame();
    private static readonly Action<Script, Scene> GuiHook = static (s, _) => s.GuiPass();

    public Engine(EngineServices services)
    {
        Services = services;
        Time = new GameTime();
        Delayed = new DelayedCalls(this);
        Routines = new Routines(this);
        Scenes = new SceneDirector(this);
        Physics = new PhysicsWorld(this);
        Texts = new Texts(services.Log);
        Runs = new Replay.RunRecorder(this);
    }

    public EngineServices Services { get; }
    public GameTime Time { get; }
    public DelayedCalls Delayed { get; }
    public Routines Routines { get; }
    public SceneDirector Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The player's language: what every label shows, kept in step with the settings each frame.</summary>
    public Texts Texts { get; }
    /// <summary>Records each level played, or plays one recorded run back.</summary>
    public Replay.RunRecorder Runs { get; }

    public ILog Log => Services.Log;
    public PreferenceStore Prefs => Services.Prefs;
    public InputState Input => Services.Input;
    public IAudioOut Audio => Services.Audio;
    public LaunchOptions Launch => Services.Launch;

    /// <summary>The player's settings, live: a change takes effect at once; <see cref="SaveSettings"/> keeps it.</summary>
    public GameSettings Settings => Services.Settings.Current;

    public void SaveSettings() => Services.Settings.Save();

    /// <summary>The player's answer to sharing play statistics: kept, and the analytics start or stop sending at once.</summary>
    public void AnswerAnalytics(bool consent)
    {
        Settings.AnalyticsConsent = consent;
        SaveSettings();
        Services.Analytics.ConsentChanged(consent);
    }

    /// <summary>Raised after a scene is built, before its scripts are created (hosts reset caches here).</summary>
    public Action<Scene>? SceneLoaded;

    /// <summary>Raised for every one-shot sound played, heard or not (captions follow it).</summary>
    public Action<AudioClip>? ClipPlayed;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>The texts follow the settings' language: at each frame, and before a scene is built.</summary>
    internal void SyncLanguage()
    {
        if (!string.Equals(Texts.Language.Code, Settings.Language, StringComparison.Ordinal)) Texts.Use(Settings.Language);
    }

    /// <summary>One frame: starts, physics steps, delayed calls, routines, frame calls, GUI, then safe-point work.</summary>
    public void Frame(float realSeconds)
    {
        SyncLanguage();
        Runs.FrameBegins(realSeconds);
        Time.Pace = Settings.GameSpeed;
        Time.Advance(realSeconds);
        var scene = Scenes.Current;
        if (scene != null)
        {
            scene.RunStarts();

            int steps = Time.TakePhysicsSteps();
            for (int i = 0; i < steps && Scenes.Current == scene; i++)
            {
                RunPass(scene, nameof(Script.PhysicsStep), StepHook);
                Physics.Step(scene, GameTime.FixedStep);
                scene.FlushRemovals();
                Runs.StepDone();
            }
            if (Scenes.Current == scene) Runs.StepsDone(scene);

            Delayed.RunDue();
            Routines.Tick();
            Services.Pointer.Update(this, scene);
            Services.Focus.Update(this, scene);

            RunPass(scene, nameof(Script.Frame), FrameHook);
            scene.AdvanceDriven(Time);
            RunPass(scene, nameof(Script.LateFrame), LateFrameHook);
            RunPass(scene, nameof(Script.GuiPass), GuiHook);
            scene.FlushRemovals();
        }
        Scenes.ApplyPending();
        Runs.FrameEnds();
        Input.EndFrame();
    }

    /// <summary>
    /// One hook on every running script, in scene order. A script that stops running during the pass
    /// (hidden, disabled, its scene replaced) is skipped from then on.
    /// </summary>
    private void RunPass(Scene scene, string method, Action<Script, Scene> hook)
    {
        foreach (var s in scene.Running())
        {
            if (Scenes.Current != scene) break;
            if (s.IsRunning) Invoke(s, method, hook, scene);
        }
    }

    /// <summary>
    /// Calls into a script. A call that throws ends that call only: the error is logged with the node,
    /// script and method, and the frame goes on.
    /// </summary>
    public void Invoke(Script script, string method, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            LogFailure(script, method, ex);
        }
    }

    /// <summary>Like <see cref="Invoke(Script, string, Action)"/> with one argument, without a closure per call.</summary>
    internal void Invoke<T>(Script script, string method, Action<Script, T> call, T argument)
    {
        try
        {
            call(script, argument);
        }
        catch (Exception ex)
        {
            LogFailure(script, method, ex);
        }
    }

    private void LogFailure(Script script, string method, Exception ex)
    {
        string where = script.IsAttached ? script.Node.Path : "(detached)";
        Log.Error($"{where}: {script.GetType().Name}.{method} stopped: {ex.GetType().Name}: {ex.Message}");
    }
}
