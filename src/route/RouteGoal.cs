using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>The route point to make for: the first of a level's markers that is shown, standing where the bus should stop.</summary>
public static class RouteGoal
{
    public static Node? Current(IReadOnlyList<Node> markers)
    {
        // by index: asked every step, and a foreach over the interface would allocate each time
        for (int i = 0; i < markers.Count; i++)
            if (markers[i].ActiveInTree) return markers[i];
        return null;
    }

    /// <summary>A marker stands on the stop line facing the way the bus arrives.</summary>
    public static float YawOf(Node node)
    {
        return Euler.YawOf(node.Forward);
    }

    public static IReadOnlyList<Vector3> Plan(RoadGraph roads, Node bus, Node marker, TurnRound? turnRound = null) =>
        roads.Route(bus.Position, YawOf(bus), marker.Position, YawOf(marker), turnRound);
}
