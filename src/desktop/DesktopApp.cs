using SchoolBus.Platform;

namespace SchoolBus.Desktop;

/// <summary>Runs a scene list from the command line in the Raylib window (or headless).</summary>
public static class DesktopApp
{
    public static int Run(string[] args, Action<SceneDirector> registerScenes)
    {
        var log = new ConsoleLog();
        return GameLauncher.Run(args, registerScenes, options => new RaylibWindow(options, log), log);
    }
}
