using SchoolBus.Desktop;
using SchoolBus.Tests.Hosting;

namespace SchoolBus.Showcase;

/// <summary>Runs the hosts' check scene in the real window, with the game's command line.</summary>
public static class Program
{
    public static int Main(string[] args) => DesktopApp.Run(args, ShowcaseScene.Register);
}
