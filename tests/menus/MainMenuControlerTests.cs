using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Menus;

public class MainMenuControlerTests
{
    private static readonly AudioClip Click = new("click", new float[10]);

    private static (TestWorld World, MainMenuControler Menu, Node Exit) Build()
    {
        MainMenuControler? menu = null;
        Node? exit = null;
        var world = new TestWorld(s =>
        {
            var camera = s.AddRoot("Main Camera");
            camera.Add(new ViewCamera());
            camera.Add(new AudioEmitter());
            exit = s.AddRoot("Canvas").AddChild("Exit");
            exit.Hide();
            menu = s.AddRoot("Menu").Add(new MainMenuControler { audio = Click, Exit = exit });
        });
        world.Register(MainMenuControler.LevelSelectionScene, s => s.AddRoot("Levels"));
        world.Frames(1);
        return (world, menu!, exit!);
    }

    [Fact]
    public void Keeps_the_screen_awake()
    {
        var (world, _, _) = Build();
        Assert.Equal(-1, world.Services.Device.SleepTimeout);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_back_key_opens_the_exit_dialog_only_while_held(bool heldIntoTheFrame, bool shown)
    {
        var (world, _, exit) = Build();
        world.Engine.Input.SetKey(InputKey.Escape, true);
        if (!heldIntoTheFrame) world.Engine.Input.SetKey(InputKey.Escape, false);
        world.Frames(1);
        Assert.Equal(shown, exit.Active);
    }

    [Fact]
    public void Exit_then_no_hides_the_dialog_and_yes_quits()
    {
        var (world, menu, exit) = Build();
        menu.OnExit();
        Assert.True(exit.Active);
        menu.OnNo();
        Assert.False(exit.Active);
        Assert.False(world.Engine.QuitRequested);
        menu.OnYes();
        Assert.True(world.Engine.QuitRequested);
        Assert.Equal(3, world.Audio.CountOf(Click));
    }

    [Fact]
    public void Play_and_the_store_buttons_click_first()
    {
        var (world, menu, _) = Build();
        menu.OnMoreApps();
        menu.OnRateUs();
        Assert.Equal(new[] { StoreLinks.Defaults.OlderMoreApps, StoreLinks.Defaults.OlderRate }, world.Links.Opened);

        menu.OnPlay();
        world.Frames(1);
        Assert.Equal(MainMenuControler.LevelSelectionScene, world.Current.Name);
        Assert.Equal(3, world.Audio.CountOf(Click));
    }
}
