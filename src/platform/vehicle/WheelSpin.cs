using System.Numerics;

namespace SchoolBus.Platform.Vehicle;

/// <summary>Rolls the vehicle's wheel nodes with its speed and turns the steered ones with the lock.</summary>
public sealed class WheelSpin : Script
{
    public VehicleDrive? Vehicle;
    public List<Node> Wheels = new();

    /// <summary>The wheels among <see cref="Wheels"/> that steer.</summary>
    public List<Node> Steered = new();

    public float Radius = 0.5f;

    private float roll;

    protected internal override void Frame()
    {
        var vehicle = Need(Vehicle);
        roll = (roll + vehicle.Speed * Time.Delta / Radius) % MathF.Tau;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, roll);
        var turn = Euler.Yaw(vehicle.SteerAngle);
        foreach (var wheel in Wheels)
            wheel.LocalRotation = Steered.Contains(wheel) ? Quaternion.Normalize(turn * spin) : spin;
    }
}
