using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>How a child moves while its animator says "ToWalk".</summary>
public enum WalkWay
{
    /// <summary>Walks where it stands.</summary>
    InPlace,

    /// <summary>Walks round a circle about where it was placed.</summary>
    Round,

    /// <summary>Walks from where it waits to the bus door and goes in (its body is hidden there).</summary>
    IntoBus,

    /// <summary>Steps out of the bus door and walks away from the bus to the kerb and beyond.</summary>
    OutOfBus,
}

/// <summary>
/// The pose driver next to a child's <see cref="Animator"/>: swings legs and arms while "ToWalk" is on,
/// at the animator's speed, and moves the child along its way. Seated children keep their legs forward.
/// </summary>
public sealed class ChildPose : Script
{
    public const string WalkFlag = "ToWalk";

    /// <summary>Metres per second at animator speed 1.</summary>
    public const float WalkSpeed = 1.25f;

    private const float StepsPerMetre = 1.4f;
    private const float Deg = MathF.PI / 180f;

    public Node? LeftLeg, RightLeg, LeftArm, RightArm;

    /// <summary>The part of the model that is hidden when the child has gone into the bus.</summary>
    public Node? Body;

    public WalkWay Way;
    public bool Seated;

    /// <summary>The bus door, for the ways into and out of the bus; a child that never boards has none.</summary>
    [OptionalReference] public Node? Door;

    /// <summary>Seconds to wait after the walk starts, so a group does not move as one.</summary>
    public float StartDelay;

    /// <summary>How far from the door a child walks out; the radius of a round walk.</summary>
    public float Distance = 8f;

    /// <summary>Sideways offset along the bus from the door, so children leaving spread out.</summary>
    public float Spread;

    private Animator? animator;
    private bool walking, posed;
    private float waited, phase, travelled, angle;
    private Vector3 from, to, centre;

    public bool IsWalking => walking;

    /// <summary>True once a child walking into the bus has reached the door.</summary>
    public bool HasBoarded { get; private set; }

    protected internal override void Frame()
    {
        animator ??= Node.Require<Animator>();
        bool wants = animator.Enabled && animator.GetFlag(WalkFlag);
        // standing still with the limbs at rest: nothing to move
        if (!wants && !walking && posed) return;
        if (wants && !walking) Begin();
        walking = wants;
        float speed = animator.Speed;
        bool moving = walking && waited >= StartDelay && !HasBoarded && Move(Time.Delta * speed * WalkSpeed);
        if (walking) waited += Time.Delta;
        if (moving) phase += Time.Delta * speed * WalkSpeed * StepsPerMetre * MathF.Tau;
        else phase = Ease(phase);
        Swing(MathF.Sin(phase));
        posed = !moving && MathF.Abs(MathF.Sin(phase)) < 1e-3f;
    }

    private void Begin()
    {
        waited = 0;
        travelled = 0;
        HasBoarded = false;
        foreach (var part in new[] { Body, LeftLeg, RightLeg, LeftArm, RightArm }) part?.Show();
        var here = Node.Position;
        switch (Way)
        {
            case WalkWay.IntoBus:
                from = here;
                to = Need(Door).Position;
                to.Y = from.Y;
                break;
            case WalkWay.OutOfBus:
                var door = Need(Door);
                var bus = door.Parent ?? door;
                var away = Flatten(bus.Right);
                var along = Flatten(bus.Forward);
                from = door.Position + away * 0.6f + along * Spread * 0.3f;
                from.Y = here.Y;
                to = from + away * Distance + along * Spread;
                Node.Position = from;
                break;
            case WalkWay.Round:
                centre = here - new Vector3(Distance, 0, 0);
                angle = 0;
                break;
        }
    }

    /// <summary>Moves by <paramref name="step"/> metres along the way; false once there is nowhere further to go.</summary>
    private bool Move(float step)
    {
        switch (Way)
        {
            case WalkWay.Round:
                angle += step / MathF.Max(0.5f, Distance);
                var offset = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * Distance;
                Node.Position = centre + offset;
                Face(new Vector3(-MathF.Sin(angle), 0, MathF.Cos(angle)));
                return true;
            case WalkWay.IntoBus:
            case WalkWay.OutOfBus:
                float length = Vector3.Distance(from, to);
                if (travelled >= length)
                {
                    if (Way == WalkWay.IntoBus) GoInside();
                    return false;
                }
                travelled = MathF.Min(length, travelled + step);
                Node.Position = Vector3.Lerp(from, to, length < 1e-4f ? 1 : travelled / length);
                Face(to - from);
                return true;
            default:
                return true;
        }
    }

    private void GoInside()
    {
        HasBoarded = true;
        foreach (var part in new[] { Body, LeftLeg, RightLeg, LeftArm, RightArm }) part?.Hide();
    }

    private void Swing(float s)
    {
        float legs = Seated ? -80 : s * 32;
        Turn(LeftLeg, legs);
        Turn(RightLeg, Seated ? -80 : -legs);
        Turn(LeftArm, -s * 28);
        Turn(RightArm, s * 28);
    }

    private static void Turn(Node? limb, float degrees)
    {
        if (limb == null) return;
        limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Deg);
    }

    private void Face(Vector3 direction)
    {
        var flat = Flatten(direction);
        if (flat.LengthSquared() < 1e-6f) return;
        Node.Rotation = Euler.Yaw(Euler.YawOf(flat));
    }

    /// <summary>Brings the swing back to rest smoothly rather than snapping.</summary>
    private static float Ease(float p)
    {
        float rest = MathF.Round(p / MathF.PI) * MathF.PI;
        return p + (rest - p) * 0.3f;
    }

    private static Vector3 Flatten(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }
}
