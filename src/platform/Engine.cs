using System.Reflection;

namespace SchoolBus.Platform;

/// <summary>
/// The engine layer: clocks, scenes, delayed calls, routines, physics and the services scripts use.
/// A host (desktop window or headless) calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Engine
{
    public Engine(EngineServices services)
    {
        Services = services;
        Time = new GameTime();
        Delayed = new DelayedCalls(this);
        Routines = new Routines(this);
        Scenes = new SceneDirector(this);
        Physics = new PhysicsWorld(this);
    }

    public EngineServices Services { get; }
    public GameTime Time { get; }
    public DelayedCalls Delayed { get; }
    public Routines Routines { get; }
    public SceneDirector Scenes { get; }
    public PhysicsWorld Physics { get; }

    public ILog Log => Services.Log;
    public PreferenceStore Prefs => Services.Prefs;
    public InputState Input => Services.Input;
    public IAudioOut Audio => Services.Audio;
    public LaunchOptions Launch => Services.Launch;

    /// <summary>Raised after a scene is built, before its scripts are created (hosts reset caches here).</summary>
    public Action<Scene>? SceneLoaded;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>One frame: starts, physics steps, delayed calls, routines, frame calls, GUI, then safe-point work.</summary>
    public void Frame(float realSeconds)
    {
        Time.Advance(realSeconds);
        var scene = Scenes.Current;
        if (scene != null)
        {
            scene.RunStarts();

            int steps = Time.TakePhysicsSteps();
            for (int i = 0; i < steps && Scenes.Current == scene; i++)
            {
                foreach (var s in scene.LiveScripts()) Invoke(s, nameof(Script.PhysicsStep), s.PhysicsStep);
                Physics.Step(scene, GameTime.FixedStep);
                scene.FlushRemovals();
            }

            Delayed.RunDue();
            Routines.Tick();
            Services.Pointer.Update(this, scene);

            foreach (var s in scene.LiveScripts()) Invoke(s, nameof(Script.Frame), s.Frame);
            scene.AdvanceDriven(Time);
            foreach (var s in scene.LiveScripts()) Invoke(s, nameof(Script.LateFrame), s.LateFrame);
            foreach (var s in scene.LiveScripts()) Invoke(s, nameof(Script.GuiPass), s.GuiPass);
            scene.FlushRemovals();
        }
        Scenes.ApplyPending();
        Input.EndFrame();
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
        var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
        string where = script.IsAttached ? script.Node.Path : "(detached)";
        Log.Error($"{where}: {script.GetType().Name}.{method} stopped: {inner.GetType().Name}: {inner.Message}");
    }
}
