using System.Numerics;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Platform.Replay;

/// <summary>How a replay is watched: through the camera the run had, from the driver's seat or above the bus, or from a free camera.</summary>
public enum ReplayView { AsPlayed, Driver, Top, Free }

/// <summary>
/// Where the replay's camera stands for each view. The driver's and the top views sit where the game's
/// own camera puts them, taken from the scene's chase camera; the free camera flies where it is steered.
/// </summary>
public sealed class ReplayCameras
{
    private const float Deg = 180f / MathF.PI;
    private Vector3 freeAt;
    private float freeYaw, freePitch;

    public ReplayView View { get; private set; } = ReplayView.AsPlayed;

    /// <summary>The next view; the free camera starts from where the view was.</summary>
    public void Next(Engine engine)
    {
        var was = Pose(engine);
        View = (ReplayView)(((int)View + 1) % 4);
        if (View == ReplayView.Free && was is var (at, turn))
        {
            freeAt = at;
            var f = Vector3.Transform(Vector3.UnitZ, turn);
            freeYaw = MathF.Atan2(f.X, f.Z);
            freePitch = MathF.Asin(Math.Clamp(-f.Y, -1, 1));
        }
    }

    /// <summary>Steers the free camera: moves along its heading (x right, y up, z forward) and turns, per second of real time.</summary>
    public void Fly(Vector3 move, float turnRight, float turnDown, float seconds)
    {
        if (View != ReplayView.Free) return;
        freeYaw += turnRight * 1.5f * seconds;
        freePitch = Math.Clamp(freePitch + turnDown * 1.2f * seconds, -1.4f, 1.4f);
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, freeYaw);
        freeAt += Vector3.Transform(new Vector3(move.X, 0, move.Z), yaw) * 25f * seconds + Vector3.UnitY * move.Y * 15f * seconds;
    }

    /// <summary>The camera's place, or null to draw through the scene's own live camera.</summary>
    public (Vector3 Position, Quaternion Rotation)? Pose(Engine engine)
    {
        if (View == ReplayView.Free)
            return (freeAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, freeYaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, freePitch));
        var scene = engine.Scenes.Current;
        var bus = scene?.Recorded?.Subject;
        var chase = scene?.FindScript<ChaseCamera>();
        if (View == ReplayView.AsPlayed || bus == null || chase == null)
        {
            var live = scene?.LiveCamera();
            return live == null ? null : engine.Physics.ShownPose(live.Node);
        }
        var (at, turned) = engine.Physics.ShownPose(bus);
        if (View == ReplayView.Driver)
            return (at + Vector3.Transform(chase.DriverEye, turned), Quaternion.Normalize(turned * Quaternion.CreateFromAxisAngle(Vector3.UnitX, chase.DriverLookDown / Deg)));
        var ahead = Vector3.Transform(Vector3.UnitZ, turned) with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var eye = at - ahead * chase.TopDistance + Vector3.UnitY * chase.TopHeight;
        return (eye, ChaseCamera.LookRotation(at + ahead * chase.TopLookAhead - eye));
    }

    public string Name => View switch
    {
        ReplayView.AsPlayed => "as played",
        ReplayView.Driver => "driver's seat",
        ReplayView.Top => "top",
        _ => "free (WASD, R/F, IJKL)",
    };
}
