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

    /// <returns>The process exit code.</returns>
    public static int Run(IReadOnlyList<string> args, Action<SceneDirector> registerScenes, Func<HostOptions, IWindowHost> openWindow,
        ILog? log = null, TextWriter? output = null, TextWriter? error = null)
    {
        log ??= new ConsoleLog();
        output ??= Console.Out;
        error ??= Console.Error;
        if (CommandLine.TryParse(args, output, error, out var options) is int exit) return exit;

        string? first;
        RunRecord? replay = null;
        try
        {
            first = FirstScene(options, registerScenes);
            if (options.ReplayFile != null)
            {
                replay = Replays.Open(options.ReplayFile, registerScenes);
                first = replay.Scene;
            }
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
        if (first == null)
        {
            log.Info("No scenes are registered yet: there is nothing to play.");
            if (options.Headless) return 0;
        }

        // With a window, the game and its first scene are made on a worker while the window opens here
        // (it must open on this thread): a player waits for both, and each takes a good tenth of a second.
        var audio = new PendingAudio();
        var preparing = options.Headless ? null : Task.Run(() => Prepare(options, log, audio, registerScenes, first, replay));
        IWindowHost? window = null;
        if (!options.Headless)
        {
            try
            {
                window = openWindow(options);
            }
            catch (InvalidOperationException ex)
            {
                error.WriteLine("error: " + ex.Message);
                return 1;
            }
        }
        try
        {
            var (session, failure) = preparing?.GetAwaiter().GetResult() ?? Prepare(options, log, audio, registerScenes, first, replay);
            if (session == null) return BadUsage(error, failure!);
            audio.SendTo(window?.Audio ?? new NoSound());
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
        finally
        {
            window?.Dispose();
        }
    }

    /// <summary>The services, the engine with its scenes, the --pref values and the first scene loaded; or why the data folder cannot be used.</summary>
    private static (HostSession? Session, string? Failure) Prepare(HostOptions options, ILog log, IAudioOut audio, Action<SceneDirector> registerScenes, string? first, RunRecord? replay)
    {
        EngineServices services;
        try
        {
            services = replay == null ? HostServices.Create(options, log, audio) : HostServices.ForPlayback(options, log, audio, replay);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"--data-dir: cannot use the data folder: {ex.Message}");
        }
        var engine = new Engine(services);
        registerScenes(engine.Scenes);
        if (replay != null)
        {
            engine.Runs.Play(replay);
            engine.Scenes.LoadNow(replay.Scene);
            // a jump back in the window plays the run again from its start, on a fresh engine made the same way
            return (new HostSession(engine, options) { ReplayStart = () => Prepare(options, log, audio, registerScenes, first, replay).Session!.Engine }, null);
        }
        if (first == null) engine.Scenes.Register(NoScenesName, BuildNoScenes);
        var session = new HostSession(engine, options);
        session.ApplyPrefs();
        engine.Scenes.LoadNow(first ?? NoScenesName);
        return (session, null);
    }

    private static int BadUsage(TextWriter error, string message)
    {
        error.WriteLine("error: " + message);
        error.WriteLine(CommandLine.Usage);
        return CommandLine.BadUsageExit;
    }

    /// <summary>The scene to open, or null when the scene list is empty; an unknown --scene is a usage error.</summary>
    private static string? FirstScene(HostOptions options, Action<SceneDirector> registerScenes)
    {
        // a throwaway engine: registering runs no builder, so nothing of the real run is touched
        var probe = new Engine(new EngineServices());
        registerScenes(probe.Scenes);
        if (options.Scene != null)
        {
            if (!probe.Scenes.IsRegistered(options.Scene))
            {
                string known = probe.Scenes.SceneList.Count == 0 ? "none yet" : string.Join(", ", probe.Scenes.SceneList.Select(n => '"' + n + '"'));
                throw new CommandLineException($"--scene: no scene named \"{options.Scene}\" (scenes: {known})");
            }
            return options.Scene;
        }
        return probe.Scenes.SceneList.Count > 0 ? probe.Scenes.SceneList[0] : null;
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

    /// <summary>The command line's replay file, read and checked before anything starts.</summary>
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
