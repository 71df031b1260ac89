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
        if (args is [LevelMemoryBench.BareArgument]) return LevelMemoryBench.RunBare();
        if (CommandLine.TryParse(args, Console.Out, Console.Error, out var options) is int exit) return exit;
        if (options is { Bench: true, Scene: null }) return BenchSuite.Run(options, new ConsoleLog());
        if (options is { SoakMinutes: not null }) return Soak.Run(options, Console.Out);
        if (options is { ExportSoundsDir: { } folder }) return SoundExport.Run(folder, Console.Out, Console.Error);
        if (options is { SoakWindowRestarts: int restarts }) return WindowSoak.Run(options, restarts, new ConsoleLog());
        int code = DesktopApp.Run(options, GameScenes.RegisterAll);
        if (options.ReportMemory) Console.Out.WriteLine(LevelMemoryBench.PeakLine());
        return code;
    }
}
