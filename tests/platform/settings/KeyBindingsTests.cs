using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Tests.Platform.Vehicle;

namespace SchoolBus.Tests.Platform.Settings;

public class KeyBindingsTests
{
    private static DriveCommand Holding(KeyBindings keys, params InputKey[] held)
    {
        var input = new InputState();
        foreach (var k in held) input.SetKey(k, true);
        return DrivingRig.Unramped(input, null, keys);
    }

    [Fact]
    public void A_rebound_key_drives_and_the_key_it_replaced_no_longer_does()
    {
        var keys = new KeyBindings();
        keys.Bind(DriveAction.Throttle, 0, InputKey.I);
        keys.Bind(DriveAction.SteerLeft, 0, InputKey.J);

        Assert.Equal(new DriveCommand(1, 0, -1), Holding(keys, InputKey.I, InputKey.J));
        Assert.Equal(DriveCommand.Idle, Holding(keys, InputKey.Up, InputKey.Left));
        Assert.Equal(new DriveCommand(1, 0, 0), Holding(keys, InputKey.W));
    }

    [Fact]
    public void A_key_moves_to_the_action_it_is_bound_to()
    {
        var keys = new KeyBindings();
        keys.Bind(DriveAction.Brake, 1, InputKey.W);

        Assert.Null(keys.Key(DriveAction.Throttle, 1));
        Assert.Equal(new DriveCommand(0, 1, 0), Holding(keys, InputKey.W));
    }

    [Theory]
    [InlineData(InputKey.Escape)]
    [InlineData(InputKey.Enter)]
    [InlineData(InputKey.F11)]
    [InlineData(InputKey.P)]
    public void Keys_the_game_keeps_cannot_be_bound(InputKey key)
    {
        var keys = new KeyBindings();
        Assert.False(keys.Bind(DriveAction.Horn, 0, key));
        Assert.Equal(InputKey.H, keys.Key(DriveAction.Horn, 0));
    }

    [Fact]
    public void The_bus_in_a_scene_drives_on_the_players_bindings()
    {
        var rig = DrivingRig.Open();
        var world = rig.World;
        world.Engine.Settings.Keys.Bind(DriveAction.Throttle, 0, InputKey.K);
        world.Engine.Input.SetKey(InputKey.K, true);
        world.Seconds(2);

        Assert.True(rig.Drive.Speed > 1);
    }

    [Fact]
    public void Actions_with_a_gamepad_button_answer_it()
    {
        var keys = new KeyBindings();
        var input = new InputState();
        input.SetButton(PadButton.Y, true);

        Assert.True(keys.WasPressed(input, DriveAction.Camera));
        Assert.False(keys.WasPressed(input, DriveAction.Horn));
    }
}
