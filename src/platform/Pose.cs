using System.Numerics;

namespace SchoolBus.Platform;

/// <summary>A place and a heading on the ground; yaw in degrees, 0 facing +Z, 90 facing +X.</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Euler.Yaw(Yaw);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The bus's right, where its door opens onto the kerb.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Pose Ahead(float metres) => this with { Position = Position + Forward * metres };
    public Pose Aside(float metres) => this with { Position = Position + Right * metres };
}
