using System.Numerics;

namespace SchoolBus.Platform.Vehicle;

/// <summary>Lifts the vehicle's body for a moment when its wheels ride up a kerb, so the jolt is seen.</summary>
public sealed class BodyBounce : Script
{
    public VehicleDrive? Vehicle;
    public Node? Body;

    /// <summary>How high the body is thrown at most, metres.</summary>
    public float Lift = 0.14f;

    private bool lifted;

    protected internal override void LateFrame()
    {
        if (Vehicle == null || Body == null) return;
        // still bodies keep their place untouched, so nothing downstream sees them move
        if (Vehicle.Jolt <= 0 && !lifted) return;
        lifted = Vehicle.Jolt > 0;
        // the jolt runs from 1 down to 0: up and back down once
        Body.LocalPosition = new Vector3(0, Lift * MathF.Sin(MathF.PI * Vehicle.Jolt), 0);
    }
}
