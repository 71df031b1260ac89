using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Route;

/// <summary>
/// The cab the driver's seat looks out of, brought to life: the speedometer's needle follows the speed,
/// the fuel gauge's the tank, the steering wheel turns with the front wheels, and the door lever is
/// thrown while the door stands open.
/// </summary>
public sealed class CabGauges : Script
{
    /// <summary>Needle sweep, degrees either side of straight up; the dial reads up to <see cref="DialTop"/> km/h.</summary>
    public const float SpeedSweep = 120f, FuelSweep = 60f, DialTop = 60f;

    /// <summary>Turns of the steering wheel per turn of the front wheels.</summary>
    public const float SteeringRatio = 10f;

    /// <summary>How far the lever leans over while the door is open, degrees.</summary>
    public const float LeverThrow = 50f;

    public VehicleDrive? Drive;
    public Node? SpeedNeedle, FuelNeedle, Wheel, Lever;

    /// <summary>The door's leaf, whose swing says whether the door is open, and the tank's gauge.</summary>
    public Node? DoorLeaf;
    public Picture? Fuel;

    private Quaternion wheelRest, leverRest;
    private bool kept;

    /// <summary>The speedometer needle's angle, degrees clockwise from straight up.</summary>
    public static float SpeedAngle(float metresPerSecond) =>
        -SpeedSweep + 2 * SpeedSweep * Math.Clamp(MathF.Abs(metresPerSecond) * 3.6f / DialTop, 0, 1);

    public static float FuelAngle(float fill) => -FuelSweep + 2 * FuelSweep * Math.Clamp(float.IsFinite(fill) ? fill : 0, 0, 1);

    protected internal override void LateFrame()
    {
        if (Drive == null) return;
        if (!kept)
        {
            wheelRest = Wheel?.LocalRotation ?? Quaternion.Identity;
            leverRest = Lever?.LocalRotation ?? Quaternion.Identity;
            kept = true;
        }
        Needle(SpeedNeedle, SpeedAngle(Drive.Speed));
        Needle(FuelNeedle, FuelAngle(Fuel?.FillAmount ?? 0));
        // seen from the seat, a turn to the right turns the rim clockwise
        if (Wheel != null) Wheel.LocalRotation = wheelRest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Drive.SteerAngle * SteeringRatio * MathF.PI / 180);
        bool open = DoorLeaf != null && MathF.Abs(Euler.YawOf(Vector3.Transform(Vector3.UnitZ, DoorLeaf.LocalRotation))) > 10;
        if (Lever != null) Lever.LocalRotation = leverRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, open ? LeverThrow * MathF.PI / 180 : 0);
    }

    private static void Needle(Node? needle, float degrees)
    {
        if (needle != null) needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * MathF.PI / 180);
    }
}
