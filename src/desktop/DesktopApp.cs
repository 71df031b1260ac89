using SchoolBus.Desktop.Render;
using SchoolBus.Platform;

namespace SchoolBus.Desktop;

/// <summary>Runs a scene list from the command line in the Raylib window (or headless).</summary>
public static class DesktopApp
{
    public static int Run(string[] args, Action<SceneDirector> registerScenes)
    {
        if (CommandLine.TryParse(args, Console.Out, Console.Error, out var options) is int exit) return exit;
        return Run(options, registerScenes);
    }

    public static int Run(HostOptions options, Action<SceneDirector> registerScenes)
    {
        var log = new ConsoleLog();
        var bakes = new FirstFrameBakes(log);
        return GameLauncher.Run(options, registerScenes, (o, l) => new RaylibWindow(o, l, bakes), log, warmUp: bakes.Bake, early: bakes.ReadFaces);
    }
}
