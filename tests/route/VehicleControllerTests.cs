using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Tests.Route;

public class VehicleControllerTests
{
    [Fact]
    public void A_bus_stop_boards_once_drains_in_1001_steps_and_releases_three_seconds_after_the_doors_close()
    {
        var f = new RouteFixture();
        var stop = f.Volume("Level1_Stop1");
        f.World.Frames(1);
        f.Enter(stop);
        Assert.True(f.Body.Kinematic);
        Assert.True(f.Hud.ActiveSelf);
        Assert.False(f.Route.L1_FirstStop_Hide_Person!.ActiveSelf);
        Assert.True(f.Route.L1_Bus_stop[1].ActiveSelf);
        Assert.Equal(1f, f.Gauge.FillAmount);

        var boarding = f.Route.L1_FirstStop_Bus_child!;
        f.Stay(stop);
        Assert.True(boarding.ActiveSelf);
        Assert.True(RouteFixture.Walking(boarding));
        Assert.False(f.ChaseCamera.Get<AudioEmitter>()!.Enabled); // level 1 mutes the chase camera

        f.Stay(stop, 999);
        Assert.True(f.Gauge.FillAmount > 0f); // 1000 steps of 0.001 fall just short of empty
        f.Stay(stop);
        Assert.Equal(0f, f.Gauge.FillAmount);
        Assert.False(boarding.ActiveSelf);
        Assert.True(f.Route.L1_Sit_Person!.ActiveSelf);

        f.Stay(stop, 50); // the close block ran once: one door sound on opening, one on closing
        Assert.Equal(2, f.World.Audio.Played.Count(p => p.Clip.Name == "door"));

        f.World.Seconds(2.9);
        Assert.True(f.Body.Kinematic);
        f.World.Seconds(0.2);
        Assert.False(f.Body.Kinematic);
        Assert.False(stop.ActiveSelf);
        Assert.True(f.ChaseCamera.ActiveSelf);
        Assert.True(f.ChaseCamera.Get<AudioEmitter>()!.Enabled);
        Assert.False(f.StopCamera.Node.ActiveSelf);
        Assert.False(f.Hud.ActiveSelf);
    }

    [Theory]
    [InlineData("Level1_Stop1", 0)]
    [InlineData("Level1_Drop", 0)]
    [InlineData("Level2_Drop", 1)]
    [InlineData("Level3_Drop1", 0)]
    [InlineData("Parking", 0)]
    [InlineData("Level8_Park", 0)]
    public void The_stop_camera_takes_over_after_its_delay(string tag, float seconds)
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        f.Enter(f.Volume(tag));
        f.World.Seconds(seconds - 0.04 < 0 ? 0 : seconds - 0.04);
        if (seconds > 0) Assert.False(f.StopCamera.Node.ActiveSelf);
        f.World.Seconds(0.06);
        Assert.True(f.StopCamera.Node.ActiveSelf);
        Assert.False(f.ChaseCamera.ActiveSelf);
    }

    [Theory]
    [InlineData("Level1_Drop", true)]
    [InlineData("Parking", true)]
    [InlineData("Level8_Park", false)]
    [InlineData("Level4_Refill", true)]
    public void Arrivals_show_the_hold_panel_except_the_last_parking_bay(string tag, bool shown)
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        f.Enter(f.Volume(tag));
        Assert.True(f.Body.Kinematic);
        Assert.Equal(shown, f.Hud.ActiveSelf);
    }

    [Fact]
    public void Level_7_stop_hides_no_waiting_child()
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        f.Enter(f.Volume("Level7_Stop1"));
        Assert.True(f.Route.L7_FirstStop_Hide_Person!.ActiveSelf);
        Assert.False(f.Route.L7_Bus_Stop[0].ActiveSelf);
        Assert.True(f.Route.L7_Bus_Stop[1].ActiveSelf);
    }

    [Fact]
    public void A_refuel_entry_advances_three_levels_and_the_full_tank_lets_the_bus_go()
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        var pump = f.Volume("Level4_Refill");
        f.Enter(pump);
        Assert.All(new[] { f.Route.L4_Bus_Stop[1], f.Route.L6_Bus_Stop[1], f.Route.L8_Bus_Stop[2] }, m => Assert.False(m.ActiveSelf));
        Assert.All(new[] { f.Route.L4_Bus_Stop[2], f.Route.L6_Bus_Stop[2], f.Route.L8_Bus_Stop[3] }, m => Assert.True(m.ActiveSelf));
        Assert.True(f.Fuel.Node.ActiveSelf);

        f.Stay(pump);
        Assert.False(f.Hud.ActiveSelf); // hidden on the first step inside
        Assert.Equal(0.103f, f.Fuel.FillAmount, 5);
        f.Hud.Show();
        f.Stay(pump);
        Assert.True(f.Hud.ActiveSelf); // ...and never again by the refuel step itself
        Assert.True(f.Body.Kinematic);

        f.Stay(pump, 400);
        Assert.Equal(1f, f.Fuel.FillAmount);
        Assert.False(f.Fuel.Node.ActiveSelf);
        Assert.False(f.Body.Kinematic);
        Assert.False(pump.ActiveSelf);
        Assert.False(f.Hud.ActiveSelf);
    }

    [Fact]
    public void Level_3_drains_the_gauge_at_the_first_campus_and_fills_it_at_the_second()
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        f.Gauge.FillAmount = 1;
        var first = f.Volume("Level3_Drop1");
        f.Enter(first);
        Assert.True(f.Route.L2_Sit_Person!.ActiveSelf);
        f.Stay(first);
        Assert.False(f.Route.L2_Sit_Person!.ActiveSelf);
        Assert.True(f.Route.L3_Drop_Person_Hide[0].ActiveSelf);
        f.Stay(first, 1000);
        Assert.Equal(0f, f.Gauge.FillAmount);
        Assert.False(f.Route.L3_Drop_Person_Hide[0].ActiveSelf);
        f.World.Seconds(3.1);
        Assert.False(f.Body.Kinematic);

        var second = f.Volume("Level3_Drop2");
        f.Enter(second);
        f.Stay(second, 1001);
        Assert.Equal(1f, f.Gauge.FillAmount);
        Assert.False(f.Route.L3_Drop_Person_Hide[1].ActiveSelf);
        f.World.Seconds(3.1);
        Assert.Single(f.World.Analytics.Events, e => e.Name == "GP_Success");
        Assert.True(f.Body.Kinematic); // the level is over: the bus stays put
    }

    [Theory]
    [InlineData("Parking")]
    [InlineData("Level8_Park")]
    public void A_parking_bay_wins_once_however_long_the_bus_stands_in_it(string tag)
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        var bay = f.Volume(tag);
        f.Enter(bay);
        f.Stay(bay);
        f.World.Seconds(2.9);
        Assert.DoesNotContain(f.World.Analytics.Events, e => e.Name == "GP_Success");
        for (int i = 0; i < 400; i++)
        {
            f.Stay(bay);
            f.World.Frames(1);
        }
        Assert.Single(f.World.Analytics.Events, e => e.Name == "GP_Success");
    }

    [Fact]
    public void The_drop_offs_of_levels_1_and_2_stay_active_after_the_win()
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        var drop = f.Volume("Level2_Drop");
        f.Enter(drop);
        f.Gauge.FillAmount = 0;
        f.Stay(drop, 1001);
        f.World.Seconds(3.1);
        Assert.True(drop.ActiveSelf);
        Assert.Single(f.World.Analytics.Events, e => e.Name == "GP_Success");
        Assert.True(RouteFixture.Walking(f.Route.Drop_Person_Hide!)); // walk flags are left on
    }

    [Fact]
    public void A_barrier_opens_once_and_its_volume_goes()
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        var gate = f.Volume("Barrier1");
        f.Enter(gate);
        Assert.Equal("BarrierAnim", f.Route.Barrier[1].Get<AnimationPlayer>()!.Playing);
        Assert.False(gate.ActiveSelf);
        Assert.False(f.Body.Kinematic);
    }

    [Fact]
    public void An_unknown_tag_changes_only_the_last_entered_volume()
    {
        var f = new RouteFixture();
        f.World.Frames(1);
        var lamp = f.Volume("level1_stop1"); // tags compare case included
        f.Enter(lamp);
        f.Stay(lamp, 10);
        Assert.Same(lamp, f.Route.LastEntered);
        Assert.False(f.Body.Kinematic);
        Assert.True(f.Route.L1_Bus_stop[0].ActiveSelf);
    }

    [Fact]
    public void A_scene_load_starts_with_the_flags_clear_even_when_the_fade_is_missing()
    {
        var f = new RouteFixture(r => r.Fadein = null);
        f.Route.Progress.Drop_Open_controler = true;
        f.Route.Progress.second_Drop_Close_Controler = true;
        f.Route.Progress.refill = true;
        f.World.Load("Test");
        f.World.Frames(1);
        Assert.False(f.Route.Progress.Drop_Open_controler);
        Assert.False(f.Route.Progress.second_Drop_Close_Controler);
        Assert.False(f.Route.Progress.refill);
        Assert.Contains(f.World.Log.Errors, e => e.Contains("Fadein"));
    }

    [Fact]
    public void A_missing_group_ends_the_step_and_the_next_step_starts_afresh()
    {
        var f = new RouteFixture(r => r.L4_FirstStop_Bus_Child = null);
        f.World.Frames(1);
        var stop = f.Volume("Level4_Stop1");
        f.Enter(stop);
        f.Stay(stop, 3);
        Assert.False(f.Route.Progress.Open_controler);
        Assert.Equal(0.997f, f.Gauge.FillAmount, 5); // the gauge moves before the failing block
        Assert.Equal(3, f.World.Log.Errors.Count(e => e.Contains("boarding group")));
    }
}
