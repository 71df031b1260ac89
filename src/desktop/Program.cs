using System.Runtime.CompilerServices;
using SchoolBus.Bench;
using SchoolBus.Desktop.Bench;
using SchoolBus.Platform;
using SchoolBus.Scenes;
using SchoolBus.Scenes.Sounds;

namespace SchoolBus.Desktop;

public static class Program
{
    public static int Main(string[] args) => args is [BareWindow.Argument] ? BareWindow.Run() : Game(args);

    // kept apart from Main so that the bare window never loads the game's library
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Game(string[] args)
    {
        // a command line that does not parse is left to the launcher, which explains what is wrong
        var options = Parsed(args);
        if (options is { Bench: true, Scene: null }) return BenchSuite.Run(options, new ConsoleLog());
        if (options is { SoakMinutes: not null }) return Soak.Run(options, Console.Out);
        if (options is { ExportSoundsDir: { } folder }) return SoundExport.Run(folder, Console.Out, Console.Error);
        return DesktopApp.Run(args, GameScenes.RegisterAll);
    }

    private static HostOptions? Parsed(string[] args)
    {
        try
        {
            return CommandLine.Parse(args);
        }
        catch (CommandLineException)
        {
            return null;
        }
    }
}
