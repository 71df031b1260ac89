using System.Numerics;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// Follows the target vehicle from behind and above. Position and heading lag a little so turns swing
/// the view round; it looks a few metres ahead of the vehicle. It jumps straight into place on the
/// first frame of a new target and whenever it is shown again. It follows the target where it is
/// shown this frame (between physics steps), so the view glides rather than jumps with each step.
/// The same camera can watch from the driver's seat, fixed to the cab, or from high above.
/// </summary>
public sealed class ChaseCamera : Script
{
    private const float Deg = 180f / MathF.PI;

    /// <summary>The vehicle to follow.</summary>
    public Node? Target;

    /// <summary>The driver's eye in the vehicle's own space, and how far below level it looks, degrees.</summary>
    public Vector3 DriverEye = new(-0.6f, 2.35f, 2.8f);
    public float DriverLookDown = 5f;

    public float TopDistance = 12f;
    public float TopHeight = 38f;
    public float TopLookAhead = 14f;

    private CameraView view;

    /// <summary>Changing the view cuts straight to the new one.</summary>
    public CameraView View
    {
        get => view;
        set
        {
            if (value == view) return;
            view = value;
            following = null;
        }
    }

    public float Distance = 13f;
    public float Height = 5.2f;

    /// <summary>The point looked at: this far ahead of the vehicle and this high above its base.</summary>
    public float LookAhead = 8f;
    public float LookHeight = 2f;

    /// <summary>How quickly the camera catches up, per second (higher is stiffer).</summary>
    public float HeadingCatchUp = 3f;
    public float PositionCatchUp = 10f;

    /// <summary>Closest the camera comes when a building stands between it and the vehicle.</summary>
    public float NearestDistance = 4f;

    /// <summary>Height above the vehicle's base from which the view to the camera is checked for buildings.</summary>
    public float SightHeight = 2.5f;

    /// <summary>How far the camera keeps from solid boxes, metres, so its near plane never cuts into one.</summary>
    public float ClearRadius = 0.4f;

    private Node? following;
    private float heading;
    private Vector3 position;

    /// <summary>Moves to the resting place behind the target at once (after a teleport, say).</summary>
    public void Snap()
    {
        if (Target == null) return;
        following = Target;
        var (at, turned) = Engine.Physics.ShownPose(Target);
        heading = HeadingOf(turned);
        position = Wanted(at, heading);
        Place(at, turned);
    }

    /// <summary>Shown again after another camera had the view: cut straight to the vehicle.</summary>
    protected internal override void Activated() => following = null;

    protected internal override void LateFrame()
    {
        if (Target == null) return;
        if (Target != following)
        {
            Snap();
            return;
        }
        float dt = Time.Delta;
        var (at, turned) = Engine.Physics.ShownPose(Target);
        heading += WrapRadians(HeadingOf(turned) - heading) * Ease(HeadingCatchUp, dt);
        position = Vector3.Lerp(position, Wanted(at, heading), Ease(PositionCatchUp, dt));
        Place(at, turned);
    }

    private Vector3 Wanted(Vector3 target, float towards)
    {
        var back = -new Vector3(MathF.Sin(towards), 0, MathF.Cos(towards));
        return view == CameraView.Top
            ? target + back * TopDistance + Vector3.UnitY * TopHeight
            : target + back * Distance + Vector3.UnitY * Height;
    }

    private void Place(Vector3 target, Quaternion turned)
    {
        var ahead = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        switch (view)
        {
            case CameraView.Driver:
                // fixed to the cab: the eye rides every bump and turn with the driver
                Node.Position = target + Vector3.Transform(DriverEye, turned);
                Node.Rotation = Quaternion.Normalize(turned * Quaternion.CreateFromAxisAngle(Vector3.UnitX, DriverLookDown / Deg));
                break;
            case CameraView.Top:
                // high over the roofs, nothing stands between it and the bus
                Node.Position = position;
                Node.Rotation = LookRotation(target + ahead * TopLookAhead - position);
                break;
            default:
                var shown = KeptClear(target, position);
                Node.Position = shown;
                Node.Rotation = LookRotation(target + ahead * LookAhead + Vector3.UnitY * LookHeight - shown);
                break;
        }
    }

    /// <summary>
    /// Brings the camera in front of any solid box (a wall, a pillar, an awning) that would stand between
    /// it and the vehicle or that it would sit in; it eases back out on its own.
    /// </summary>
    private Vector3 KeptClear(Vector3 target, Vector3 wanted)
    {
        var eye = target + Vector3.UnitY * SightHeight;
        float reach = Vector3.Distance(eye, wanted);
        if (reach < 1e-3f || !Engine.Physics.Sight(eye, wanted, ClearRadius, out float fraction)) return wanted;
        float allowed = MathF.Max(NearestDistance, fraction * reach - 0.5f);
        if (allowed >= reach) return wanted;
        // at its own height if the view from there is clear, else lower along the line of sight
        var flat = new Vector3(wanted.X - eye.X, 0, wanted.Z - eye.Z);
        float flatReach = flat.Length();
        if (flatReach > 1e-3f)
        {
            var level = eye + flat / flatReach * (flatReach * allowed / reach);
            level.Y = wanted.Y;
            if (!Engine.Physics.Sight(eye, level, ClearRadius, out _)) return level;
        }
        return eye + (wanted - eye) / reach * allowed;
    }

    /// <summary>A rotation whose +Z points along <paramref name="direction"/>, kept upright.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-10f) return Quaternion.Identity;
        var d = Vector3.Normalize(direction);
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1, 1));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    private static float HeadingOf(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(f.X, f.Z);
    }

    private static float Ease(float rate, float dt) => 1 - MathF.Exp(-rate * dt);

    private static float WrapRadians(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
