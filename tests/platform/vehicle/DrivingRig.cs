using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Tests.Platform.Vehicle;

/// <summary>A bus-sized body with its drive on open ground, and the on-screen driving controls when asked for.</summary>
internal sealed record DrivingRig(TestWorld World, Node Bus, Body Body, VehicleDrive Drive, DriveControlsRig? OnScreen)
{
    public DriveControls Controls => OnScreen?.Controls ?? throw new InvalidOperationException("opened without on-screen controls");

    /// <summary>The player's command straight from the keys, pad and on-screen controls, before the keys are eased.</summary>
    public static DriveCommand Unramped(InputState input, DriveControls? controls, KeyBindings keys) =>
        PlayerDriveInput.Combine(PlayerDriveInput.Keyboard(input, keys), input, controls);

    public static DrivingRig Open(bool onScreenControls = false)
    {
        Node? bus = null;
        DriveControlsRig? controls = null;
        var world = new TestWorld(s =>
        {
            bus = s.AddRoot("Bus", "Bus");
            bus.Add(new Body());
            bus.Add(new BoxShape { Center = new Vector3(0, 1.5f, 0), Size = new Vector3(2.5f, 2.7f, 11) });
            bus.Add(new VehicleDrive());
            if (onScreenControls) controls = DriveControlsRig.Build(UiKit.Canvas(s, "Canvas"));
        });
        return new DrivingRig(world, bus!, bus!.Require<Body>(), bus!.Require<VehicleDrive>(), controls);
    }
}
