using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>Euler angles in degrees, applied z, then x, then y (yaw last).</summary>
public static class Euler
{
    private const float Rad = MathF.PI / 180f;

    public static Quaternion ToQuaternion(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Rad, x * Rad, z * Rad);

    public static Quaternion ToQuaternion(Vector3 degrees) => ToQuaternion(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Rad);

    /// <summary>The yaw, degrees clockwise from +Z, that faces along a ground direction given as (x, z).</summary>
    public static float YawOf(Vector2 ground) => MathF.Atan2(ground.X, ground.Y) * 180f / MathF.PI;

    /// <summary>The yaw that faces along <paramref name="direction"/>, its height ignored.</summary>
    public static float YawOf(Vector3 direction) => YawOf(new Vector2(direction.X, direction.Z));

    /// <summary>An angle brought into -180..180 degrees, as a turn left (negative) or right.</summary>
    public static float Signed(float degrees) => (degrees % 360f + 540f) % 360f - 180f;

    /// <summary>Degrees (x, y, z) in 0..360, the inverse of <see cref="ToQuaternion(float,float,float)"/>.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // yaw (y), pitch (x), roll (z) for the YXZ order used above
        float sinp = 2 * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch / Rad), Wrap(yaw / Rad), Wrap(roll / Rad));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return MathF.Abs(d - 360f) < 1e-3f ? 0 : MathF.Round(d, 3);
    }
}
