using System.Numerics;
using SchoolBus.Platform.Replay;

namespace SchoolBus.Platform.Hosting;

/// <summary>
/// Starts the game from its command line: reads the options, builds the services, registers the scenes,
/// writes the --pref values, loads the first scene and runs it in a window or headless.
/// </summary>
public static class GameLauncher
{
    /// <summary>Shown in the window when the scene list is empty.</summary>
    public const string NoScenesName = "No scenes";

    public const string GameTitle = "School Bus Driver";

    /// <returns>The process exit code.</returns>
    public static int Run(IReadOnlyList<string> args, Action<SceneDirector> registerScenes, Func<HostOptions, ILog, IWindowHost> openWindow,
        ILog? log = null, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        if (CommandLine.TryParse(args, output, error, out var options) is int exit) return exit;
        return Run(options, registerScenes, openWindow, log, output, error);
    }

    /// <summary>Runs a command line parsed already. An error nobody caught ends the run with a crash report.</summary>
    /// <param name="warmUp">With a window: more of the first frame's work, done on the worker once the first scene is loaded.</param>
    /// <param name="early">With a window: called first thing on that worker, to start more work alongside it off the window's thread.</param>
    /// <returns>The process exit code.</returns>
    public static int Run(HostOptions options, Action<SceneDirector> registerScenes, Func<HostOptions, ILog, IWindowHost> openWindow,
        ILog? log = null, TextWriter? output = null, TextWriter? error = null, Action<Scene>? warmUp = null, Action? early = null)
    {
        log ??= new ConsoleLog();
        output ??= Console.Out;
        error ??= Console.Error;
        if (options.ShowVersion)
        {
            output.WriteLine(GameTitle + " " + GameVersion.Text);
            return 0;
        }
        // the data folder is made by whoever prepares the game (with a window, the worker); the log's file
        // and a crash report wait for it, and the window does not
        using var runLog = new RunLog(log);
        var started = DateTime.UtcNow;
        IDataFolder? folder = null;
        void FolderReady(IDataFolder files)
        {
            Volatile.Write(ref folder, files);
            runLog.OpenFileSoon(files, started);
        }
        var crashed = 0;
        string? Crash(Exception ex)
        {
            // the sound thread and the main thread may fail together: one report
            if (Interlocked.Exchange(ref crashed, 1) != 0) return null;
            runLog.Error("unhandled: " + ex.GetType().Name + ": " + ex.Message);
            string message = CrashReport.Message(ex, CrashReport.Write(Volatile.Read(ref folder), ex, runLog.Recent(), DateTime.UtcNow));
            error.WriteLine(message);
            return message;
        }
        UnhandledExceptionEventHandler onThread = (_, e) => { if (e.ExceptionObject is Exception ex) Crash(ex); };
        AppDomain.CurrentDomain.UnhandledException += onThread;
        try
        {
            RunRecord? replay = null;
            if (options.ReplayFile != null)
            {
                try
                {
                    replay = Replays.Open(options.ReplayFile, registerScenes);
                }
                catch (CommandLineException ex)
                {
                    return BadUsage(error, ex.Message);
                }
                catch (ReplayFormatException ex)
                {
                    error.WriteLine($"error: --replay {options.ReplayFile}: {ex.Message}");
                    return CommandLine.BadUsageExit;
                }
            }
            return Play(options, registerScenes, openWindow, runLog, output, error, warmUp, early, Crash, FolderReady, replay);
        }
        catch (Exception ex)
        {
            Crash(ex);
            return CrashReport.Exit;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onThread;
        }
    }

    private static int Play(HostOptions options, Action<SceneDirector> registerScenes, Func<HostOptions, ILog, IWindowHost> openWindow,
        ILog log, TextWriter output, TextWriter error, Action<Scene>? warmUp, Action? early, Func<Exception, string?> crash, Action<IDataFolder> folderReady,
        RunRecord? replay)
    {
        // With a window, the game and its first scene are made on a worker while the window opens here
        // (it must open on this thread): a player waits for both, and each takes a good tenth of a second.
        var audio = new PendingAudio();
        // what the first screen does not need (a tune) waits until it is shown, or until the window fails
        using var opening = options.Headless ? null : WindowOpening.Begin();
        // a thread of its own, the only one this thread waits to see started: the pool's threads, and
        // whatever else runs alongside, are started from the worker
        var preparing = options.Headless ? null : Task.Factory.StartNew(() =>
        {
            early?.Invoke();
            return Prepare(options, log, audio, registerScenes, warmUp, folderReady, replay);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        IWindowHost? window = null;
        if (!options.Headless)
        {
            try
            {
                window = openWindow(options, log);
            }
            catch (InvalidOperationException ex)
            {
                error.WriteLine("error: " + ex.Message);
                // nothing is left behind still writing in the data folder, or holding it from the next run
                if (preparing?.GetAwaiter().GetResult() is { Session: { } prepared }) prepared.Engine.Services.FolderLock?.Dispose();
                return 1;
            }
        }
        try
        {
            var (session, failure) = preparing?.GetAwaiter().GetResult() ?? Prepare(options, log, audio, registerScenes, null, folderReady, replay);
            if (session == null) return failure == null ? 0 : BadUsage(error, failure);
            audio.SendTo(window?.Audio ?? new NoSound());
            session.FirstFrameDone = opening == null ? null : opening.End;
            var engine = session.Engine;
            if (window == null) new HeadlessHost(engine, options.FramesPerSecond).Run(session);
            else window.Run(session);
            try
            {
                session.Finish(output, window == null ? "headless" : "window");
            }
            finally
            {
                engine.Services.FolderLock?.Dispose();
            }
            return session.ExitCode;
        }
        catch (Exception ex) when (window != null)
        {
            // a player who started the game from a menu sees no console: the window says where the report is
            if (crash(ex) is { } message) window.ShowMessage(message);
            return CrashReport.Exit;
        }
        finally
        {
            window?.Dispose();
        }
    }

    /// <summary>
    /// The services, the engine with its scenes, the --pref values and the first scene loaded; or why the
    /// command line cannot be run (null for both when there is nothing to play headless).
    /// </summary>
    private static Prepared Prepare(HostOptions options, ILog log, IAudioOut audio, Action<SceneDirector> registerScenes,
        Action<Scene>? warmUp, Action<IDataFolder> folderReady, RunRecord? replay)
    {
        EngineServices services;
        try
        {
            services = replay == null ? HostServices.Create(options, log, audio) : HostServices.ForPlayback(options, log, audio, replay);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new(null, $"--data-dir: cannot use the data folder: {ex.Message}");
        }
        folderReady(services.Files);
        var engine = new Engine(services);
        registerScenes(engine.Scenes);
        if (replay != null)
        {
            engine.Runs.Play(replay);
            engine.Scenes.LoadNow(replay.Scene);
            // a jump back in the window plays the run again from its start, on a fresh engine made the same way
            return new(new HostSession(engine, options) { ReplayStart = () => Prepare(options, log, audio, registerScenes, null, _ => { }, replay).Session!.Engine }, null);
        }
        string? first;
        try
        {
            first = FirstScene(options, engine.Scenes);
        }
        catch (CommandLineException ex)
        {
            return new(null, ex.Message);
        }
        if (first == null)
        {
            log.Info("No scenes are registered yet: there is nothing to play.");
            if (options.Headless) return new(null, null);
            engine.Scenes.Register(NoScenesName, BuildNoScenes);
        }
        var session = new HostSession(engine, options);
        session.ApplyPrefs();
        var scene = engine.Scenes.LoadNow(first ?? NoScenesName);
        warmUp?.Invoke(scene);
        return new(session, null);
    }

    // a class, not a tuple: a task of a tuple has its code compiled while the window waits to open
    private sealed record Prepared(HostSession? Session, string? Failure);

    private static int BadUsage(TextWriter error, string message)
    {
        error.WriteLine("error: " + message);
        error.WriteLine(CommandLine.Usage);
        return CommandLine.BadUsageExit;
    }

    /// <summary>The scene to open, or null when the scene list is empty; an unknown --scene is a usage error.</summary>
    private static string? FirstScene(HostOptions options, SceneDirector scenes)
    {
        if (options.Scene != null)
        {
            if (!scenes.IsRegistered(options.Scene))
            {
                string known = scenes.SceneList.Count == 0 ? "none yet" : string.Join(", ", scenes.SceneList.Select(n => '"' + n + '"'));
                throw new CommandLineException($"--scene: no scene named \"{options.Scene}\" (scenes: {known})");
            }
            return options.Scene;
        }
        return scenes.SceneList.Count > 0 ? scenes.SceneList[0] : null;
    }

    private static void BuildNoScenes(Scene scene)
    {
        var canvas = scene.AddRoot("Canvas");
        canvas.Add(new UiCanvas());
        var back = canvas.AddChild("Background");
        back.Add(new UiRect { Stretch = true });
        back.Add(new Picture { Color = Color.Rgb(24, 34, 52) });
        var text = canvas.AddChild("Message");
        text.Add(new UiRect { Size = new Vector2(1000, 200) });
        text.Add(new Label { Text = "School Bus Driver\nNo scenes are registered yet: there is nothing to play.", FontSize = 36, Wrap = true });
    }

    private static class Replays
    {
        public static RunRecord Open(string path, Action<SceneDirector> registerScenes)
        {
            var run = ReplayShelf.ReadFile(path);
            var probe = new Engine(new EngineServices());
            registerScenes(probe.Scenes);
            if (!probe.Scenes.IsRegistered(run.Scene)) throw new ReplayFormatException($"a run of a scene this game does not have (\"{run.Scene}\")");
            return run;
        }
    }
}
