using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Level;

public class ButtonHookTests
{
    /// <summary>Stands in for the level manager's next-level operation: it moves "LevelNo" on and reloads.</summary>
    private sealed class NextLevel : Script
    {
        public void Next()
        {
            Engine.Prefs.SetInt("LevelNo", Engine.Prefs.GetInt("LevelNo") + 1);
            Engine.Scenes.Load("Test");
        }
    }

    private static (TestWorld World, Node Panel, TapButton Button) Panel(Func<Script> hook, Action<Node>? more = null)
    {
        Node? panel = null;
        TapButton? button = null;
        var world = new TestWorld(s =>
        {
            panel = s.AddRoot("Panel");
            panel.Hide();
            var node = panel.AddChild("Button");
            more?.Invoke(node);
            button = node.Add(new TapButton());
            node.Add(hook());
        });
        world.Frames(1);
        panel!.Show();
        world.Frames(1);
        return (world, panel, button!);
    }

    public static TheoryData<string, int?, string, string> Hooks => new()
    {
        { nameof(Success_Home), 3, "GP_Success_Home", "3" },
        { nameof(Success_Next), 8, "GP_Success_Next", "8" },
        { nameof(Success_Restart), 1, "GP_Success_Restart", "1" },
        { nameof(Fail_Home), 6, "GP_Fail_Home", "6" },
        { nameof(Fail_Restart), 2, "GP_Fail_Restart", "2" },
        { nameof(pause_Home), 4, "GP_Pause_Home", "4" },
        { nameof(pause_restart), 7, "GP_Pause_Restart", "7" },
        { nameof(pause_resume), 5, "GP_Pause_Resume", "5" },
        { nameof(pause_resume), null, "GP_Pause_Resume", "0" },
        { nameof(Fail_Home), 10, "GP_Fail_Home", "10" },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void Each_press_reports_its_event_with_the_stored_level(string hook, int? levelNo, string eventName, string value)
    {
        var type = typeof(Success_Home).Assembly.GetType("SchoolBus.Level." + hook)!;
        var (world, _, button) = Panel(() => (Script)Activator.CreateInstance(type)!);
        if (levelNo is int n) world.Prefs.SetInt("LevelNo", n);

        button.Press();
        Assert.Equal(new[] { new AnalyticsEvent(eventName, value) }, world.Analytics.Events);
    }

    [Fact]
    public void Showing_the_panel_again_adds_no_second_listener()
    {
        var (world, panel, button) = Panel(() => new Success_Home());
        panel.Hide();
        world.Frames(1);
        panel.Show();
        world.Frames(1);

        button.Press();
        Assert.Single(world.Analytics.Events);
    }

    [Fact]
    public void Next_reports_the_level_about_to_be_played_and_the_reload_waits_for_the_press()
    {
        NextLevel? next = null;
        var (world, _, button) = Panel(() => new Success_Next(), node => next = node.Add(new NextLevel()));
        button.Bind(next!.Next);
        world.Prefs.SetInt("LevelNo", 3);
        var before = world.Current;

        button.Press();
        Assert.Same(before, world.Current);
        Assert.Equal(new[] { new AnalyticsEvent("GP_Success_Next", "4") }, world.Analytics.Events);

        world.Frames(1);
        Assert.NotSame(before, world.Current);
        Assert.Equal(4, world.Prefs.GetInt("LevelNo"));
    }
}
