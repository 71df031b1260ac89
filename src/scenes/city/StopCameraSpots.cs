using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Route;

namespace SchoolBus.Scenes.City;

/// <summary>
/// Picks, for each route point, where the stop camera stands: the first of a few places ahead of the bus
/// on its door side from which the door and the kerb are in plain view, with no solid prop (a tree
/// trunk, a post, a shelter) on the way or close enough to the lens to fill part of the picture.
/// </summary>
public static class StopCameraSpots
{
    /// <summary>What the camera looks at: the kerb by the door, in the bus's space.</summary>
    public static readonly Vector3 LookAt = new(2.4f, 0.9f, 1.2f);

    /// <summary>Places to try, best first, in the bus's space (its door is on the right, +x).</summary>
    public static readonly Vector3[] Candidates =
    {
        new(6.4f, 3.4f, 13.5f), new(5.2f, 3.0f, 11f), new(7.5f, 4.2f, 9.5f), new(4.2f, 4.6f, 12.5f),
        new(3.6f, 2.8f, 9f), new(8.5f, 5.5f, 6f), new(2.6f, 6.5f, 12f),
    };

    /// <summary>Nothing solid this near the lens.</summary>
    public const float LensClear = 1f;

    /// <summary>
    /// Lines across the picture, as directions in the camera's own space (its 55° by 16:9 view, and a
    /// little wider for wider windows), and how far out along them nothing may stand: a prop that near
    /// fills a band of the picture.
    /// </summary>
    public static readonly Vector3[] Edges = EdgeDirections(46f, 27f);

    public const float EdgeReach = 8f;

    /// <summary>Where the bus stands when a route point holds it: its nose on the stop line.</summary>
    public static Pose BusAt(RouteSpot spot, float nose) => spot.Stop.Ahead(-nose);

    public static CameraSpot Local(Vector3 position) => new(position, Platform.Vehicle.ChaseCamera.LookRotation(LookAt - position));

    /// <summary>The first clear place for <paramref name="spot"/>, or the first place when none is.</summary>
    public static CameraSpot Choose(RouteSpot spot, float nose, IReadOnlyList<FlatBox> solids)
    {
        var bus = BusAt(spot, nose);
        foreach (var candidate in Candidates)
            if (Clear(bus, candidate, solids)) return Local(candidate);
        return Local(Candidates[0]);
    }

    /// <summary>Whether, with the bus at <paramref name="bus"/>, a camera at <paramref name="local"/> has a clear picture of the kerb.</summary>
    public static bool Clear(Pose bus, Vector3 local, IReadOnlyList<FlatBox> solids)
    {
        var eye = World(bus, local);
        var target = World(bus, LookAt);
        var turn = bus.Rotation * Local(local).Rotation;
        float near = Vector3.Distance(eye, target) + EdgeReach;
        foreach (var box in solids)
        {
            if (Vector2.Distance(box.Center, new Vector2(eye.X, eye.Z)) > near + box.ExtentX + box.ExtentZ) continue;
            if (box.Segment(eye, eye, LensClear, out _)) return false;
            if (box.Segment(eye, target, 0.2f, out _)) return false;
            foreach (var edge in Edges)
                if (box.Segment(eye, eye + Vector3.Transform(edge, turn) * EdgeReach, 0.1f, out _)) return false;
        }
        return true;
    }

    private static Vector3[] EdgeDirections(float halfWide, float halfHigh)
    {
        var edges = new List<Vector3>();
        // a fan across the whole picture, close enough that a post cannot slip between two of them
        for (int i = -4; i <= 4; i++)
            for (int j = -2; j <= 2; j++)
                if (i != 0 || j != 0)
                    edges.Add(Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(halfWide * i / 4 * MathF.PI / 180, halfHigh * j / 2 * MathF.PI / 180, 0)));
        return edges.ToArray();
    }

    public static Vector3 World(Pose bus, Vector3 local) => bus.Position + Vector3.Transform(local, bus.Rotation);

    /// <summary>The solid boxes under <paramref name="root"/>, as they stand.</summary>
    public static List<FlatBox> Solids(Node root)
    {
        var boxes = new List<FlatBox>();
        foreach (var node in root.SelfAndDescendants())
            foreach (var shape in node.GetAll<BoxShape>())
                if (!shape.IsTrigger) boxes.Add(FlatBox.Of(shape, node.WorldMatrix));
        return boxes;
    }
}
