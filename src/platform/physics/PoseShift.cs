using System.Numerics;

namespace SchoolBus.Platform.Physics;

/// <summary>A body's pose before and after its last physics step, and the transform stamp the step left.</summary>
internal readonly record struct StepPoses(Vector3 FromPosition, Quaternion FromRotation, Vector3 ToPosition, Quaternion ToRotation, int Stamp);

/// <summary>
/// A rigid move in world space: turn about <see cref="From"/>, then carry it to <see cref="To"/>. It
/// takes what a body carries from where physics left it to where it is shown.
/// </summary>
public readonly record struct PoseShift(Vector3 From, Vector3 To, Quaternion Turn)
{
    public static readonly PoseShift None = new(Vector3.Zero, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// From the pose after a step back to the pose a fraction of a step after the one before it, so
    /// frames that fall between steps show the body moving evenly.
    /// </summary>
    public static PoseShift Between(Vector3 fromPosition, Quaternion fromRotation, Vector3 toPosition, Quaternion toRotation, float fraction)
    {
        float t = Math.Clamp(fraction, 0, 1);
        var position = Vector3.Lerp(fromPosition, toPosition, t);
        var rotation = Quaternion.Normalize(Quaternion.Slerp(fromRotation, toRotation, t));
        return new PoseShift(toPosition, position, Quaternion.Normalize(rotation * Quaternion.Inverse(toRotation)));
    }

    public Vector3 Apply(Vector3 point) => To + Vector3.Transform(point - From, Turn);

    public Quaternion Apply(Quaternion rotation) => Quaternion.Normalize(Turn * rotation);

    /// <summary>To follow a world matrix (row vectors, as System.Numerics has them).</summary>
    public Matrix4x4 Matrix => Matrix4x4.CreateTranslation(-From) * Matrix4x4.CreateFromQuaternion(Turn) * Matrix4x4.CreateTranslation(To);
}
