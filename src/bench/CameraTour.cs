using System.Numerics;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Bench;

/// <summary>
/// A camera gliding round a closed path at a steady pace, raised above the road and looking ahead along
/// it. Its pose depends on the frame number alone, so two loops drawing the same frames see the same views.
/// </summary>
public sealed class CameraTour
{
    private readonly Vector3[] points;
    private readonly float[] along;

    public CameraTour(IReadOnlyList<Vector3> path, float metresPerFrame, float height = 3.5f, float lookAhead = 16f)
    {
        if (path.Count < 2) throw new ArgumentException("a tour needs at least two points", nameof(path));
        points = [.. path, path[0]];
        along = new float[points.Length];
        for (int i = 1; i < points.Length; i++) along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        if (Length <= 0) throw new ArgumentException("a tour must go somewhere", nameof(path));
        MetresPerFrame = metresPerFrame;
        Height = height;
        LookAhead = lookAhead;
    }

    public float Length => along[^1];
    public float MetresPerFrame { get; }
    public float Height { get; }
    public float LookAhead { get; }

    /// <summary>Frames to go once round.</summary>
    public int FramesPerLap => (int)MathF.Ceiling(Length / MetresPerFrame);

    /// <summary>Where the camera is and which way it looks (+Z forward) at that frame.</summary>
    public (Vector3 Eye, Quaternion Rotation) PoseAt(int frame)
    {
        float distance = frame * MetresPerFrame;
        var eye = PointAt(distance) + new Vector3(0, Height, 0);
        var target = PointAt(distance + LookAhead) + new Vector3(0, 1f, 0);
        return (eye, ChaseCamera.LookRotation(target - eye));
    }

    private Vector3 PointAt(float distance)
    {
        float d = distance % Length;
        if (d < 0) d += Length;
        int i = Array.BinarySearch(along, d);
        if (i >= 0) return points[i];
        i = ~i; // first point past d
        float t = (d - along[i - 1]) / Math.Max(along[i] - along[i - 1], 1e-6f);
        return Vector3.Lerp(points[i - 1], points[i], t);
    }
}
