using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;
using HostSession = SchoolBus.Platform.Hosting.HostSession;

namespace SchoolBus.Desktop.Bench;

/// <summary>
/// The start-up yardstick: a bare Raylib window that presents one frame with one text and closes. It
/// uses nothing of the game, whose library is then never even loaded.
/// </summary>
public static class BareWindow
{
    public const string Argument = "--bare-window";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawText("School Bus Driver", 40, 40, 40, Color.DarkGray);
        Raylib.EndDrawing();
        // the constant is copied in at build time, so naming it loads nothing
        Console.Out.WriteLine(HostSession.FirstFramePrefix + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
