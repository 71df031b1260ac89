using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Desktop;

public static class Program
{
    public static int Main(string[] args) => DesktopApp.Run(args, GameScenes.RegisterAll);
}
