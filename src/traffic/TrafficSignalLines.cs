using System.Numerics;
using SchoolBus.Score;

namespace SchoolBus.Traffic;

/// <summary>A signalled junction's stop line: where its arriving lane ends, the way that lane runs, and whose light it is.</summary>
public readonly record struct SignalLine(Vector2 At, Vector2 Dir, int Junction, int Arm)
{
    /// <summary>Half a lane and a little: a bus over the middle of the road still crosses its own line.</summary>
    public const float HalfWidth = 3.5f;

    /// <summary>Whether a step from one point to the next crosses the line the way its lane runs, within its width.</summary>
    public bool CrossedBy(Vector2 from, Vector2 to) =>
        Vector2.Dot(from - At, Dir) < 0 && Vector2.Dot(to - At, Dir) >= 0
        && MathF.Abs(Vector2.Dot(to - At, new Vector2(Dir.Y, -Dir.X))) <= HalfWidth;

    /// <summary>Every lane's stop line at a junction with lights.</summary>
    public static List<SignalLine> AllOf(TrafficNet net)
    {
        var lines = new List<SignalLine>();
        for (int j = 0; j < net.Junctions.Count; j++)
        {
            var junction = net.Junctions[j];
            if (!junction.Signalled) continue;
            for (int a = 0; a < junction.Arms.Count; a++)
                if (junction.InLanes[a] is var lane and >= 0)
                {
                    var l = net.Lanes[lane];
                    lines.Add(new SignalLine(l.Points[^1], l.DirectionAt(l.Length), j, a));
                }
        }
        return lines;
    }
}

/// <summary>The traffic lights' stop lines as the driving score reads them, each with what its light shows now.</summary>
/// <param name="rules">The junctions' rules, which the traffic only has once it is created.</param>
public sealed class TrafficSignalLines(TrafficNet net, Func<JunctionRules> rules) : ISignalLines
{
    private readonly List<SignalLine> lines = SignalLine.AllOf(net);

    public int Count => lines.Count;

    public LightShown Crossed(Vector2 from, Vector2 to)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            if (!lines[i].CrossedBy(from, to)) continue;
            return rules().StateOf(lines[i].Junction, lines[i].Arm) switch
            {
                LightState.Green => LightShown.Green,
                LightState.Amber => LightShown.Amber,
                _ => LightShown.Red,
            };
        }
        return LightShown.None;
    }
}
