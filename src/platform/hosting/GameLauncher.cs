using System.Numerics;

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
        try
        {
            first = FirstScene(options, registerScenes);
        }
        catch (CommandLineException ex)
        {
            return BadUsage(error, ex.Message);
        }
        if (first == null)
        {
            log.Info("No scenes are registered yet: there is nothing to play.");
            if (options.Headless) return 0;
        }

        // With a window, the game and its first scene are made on a worker while the window opens here
        // (it must open on this thread): a player waits for both, and each takes a good tenth of a second.
        var audio = new PendingAudio();
        var preparing = options.Headless ? null : Task.Run(() => Prepare(options, log, audio, registerScenes, first));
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
            var (session, failure) = preparing?.GetAwaiter().GetResult() ?? Prepare(options, log, audio, registerScenes, first);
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
            return 0;
        }
        finally
        {
            window?.Dispose();
        }
    }

    /// <summary>The services, the engine with its scenes, the --pref values and the first scene loaded; or why the data folder cannot be used.</summary>
    private static (HostSession? Session, string? Failure) Prepare(HostOptions options, ILog log, IAudioOut audio, Action<SceneDirector> registerScenes, string? first)
    {
        EngineServices services;
        try
        {
            services = HostServices.Create(options, log, audio);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"--data-dir: cannot use the data folder: {ex.Message}");
        }
        var engine = new Engine(services);
        registerScenes(engine.Scenes);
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
}
