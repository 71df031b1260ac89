using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// Where a stuck bus may be put back on the road: a place on a nearby lane, facing along it, where none
/// of the bus's boxes would overlap a wall or a trigger volume, and from which the route point being
/// made for is no nearer along the roads than from the place level with the bus. So a reset never skips
/// part of the route and never serves a point, opens a gate or starts a sequence by itself.
/// </summary>
public static class LaneReset
{
    /// <summary>Candidate places lie this far apart along a lane, out to <see cref="Reach"/> each way.</summary>
    public const float Spacing = 3f, Reach = 45f;

    /// <summary>Rounding in route lengths that does not count as coming closer.</summary>
    private const float Slack = 0.05f;

    public static LaneSpot? Find(PhysicsWorld physics, RoadGraph roads, Node bus, Node? goal)
    {
        float? limit = null;
        foreach (var spot in roads.LaneSpots(bus.Position, RouteGoal.YawOf(bus), Spacing, Reach))
        {
            if (goal != null)
            {
                float toGo = ToGo(roads, spot, goal);
                // the first place offered is level with the bus: how far the goal was; a bus level with
                // the point's own volume is there already, so a place behind it skips nothing
                limit ??= Overlaps(bus, spot, goal.Get<RoutePointGate>()?.Volume) ? float.NegativeInfinity : toGo;
                if (toGo < limit - Slack) continue;
            }
            if (!Crowded(physics, bus, spot)) return spot;
        }
        return null;
    }

    /// <summary>Whether any of the bus's boxes, moved with it to <paramref name="spot"/>, would overlap a wall or a trigger volume.</summary>
    public static bool Crowded(PhysicsWorld physics, Node bus, LaneSpot spot)
    {
        var there = Placed(bus, spot);
        foreach (var shape in Shapes(bus))
            if (physics.Crowds(FlatBox.Of(shape, there(shape)))) return true;
        return false;
    }

    /// <summary>Whether the bus, moved to <paramref name="spot"/>, would overlap <paramref name="volume"/>'s boxes.</summary>
    private static bool Overlaps(Node bus, LaneSpot spot, Node? volume)
    {
        if (volume == null) return false;
        var there = Placed(bus, spot);
        foreach (var shape in Shapes(bus))
        {
            var mine = FlatBox.Of(shape, there(shape));
            foreach (var theirs in volume.GetAll<BoxShape>())
                if (mine.Overlaps(FlatBox.Of(theirs, theirs.Node.WorldMatrix), 0, out _, out _)) return true;
        }
        return false;
    }

    /// <summary>Where each of the bus's boxes would stand with the bus at <paramref name="spot"/>.</summary>
    private static Func<BoxShape, Matrix4x4> Placed(Node bus, LaneSpot spot)
    {
        var there = Matrix4x4.CreateFromQuaternion(Euler.Yaw(spot.YawDegrees))
            * Matrix4x4.CreateTranslation(spot.Position.X, bus.Position.Y, spot.Position.Z);
        Matrix4x4.Invert(bus.WorldMatrix, out var intoBus);
        return shape => shape.Node.WorldMatrix * intoBus * there;
    }

    private static float ToGo(RoadGraph roads, LaneSpot spot, Node goal)
    {
        try
        {
            return RoadGraph.Length(roads.Route(spot.Position, spot.YawDegrees, goal.Position, RouteGoal.YawOf(goal)));
        }
        catch (InvalidOperationException)
        {
            // no way on from there: never a place to be put
            return float.NegativeInfinity;
        }
    }

    private static IEnumerable<BoxShape> Shapes(Node bus) =>
        bus.SelfAndDescendants().Where(n => n.ActiveInTree).SelectMany(n => n.GetAll<BoxShape>()).Where(s => s.Enabled);
}
