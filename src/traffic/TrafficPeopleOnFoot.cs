using System.Numerics;
using SchoolBus.Score;

namespace SchoolBus.Traffic;

/// <summary>The city's pedestrians as the driving score reads them: anyone walking inside the bus's footprint.</summary>
public sealed class TrafficPeopleOnFoot(TrafficDirector traffic) : IPeopleOnFoot
{
    public bool AnyUnder(Vector2 center, Vector2 forward, float halfWidth, float halfLength)
    {
        var all = traffic.Walkers.All;
        var right = new Vector2(forward.Y, -forward.X);
        for (int i = 0; i < all.Length; i++)
        {
            if (!all[i].Active) continue;
            var d = all[i].Position - center;
            if (MathF.Abs(Vector2.Dot(d, right)) <= halfWidth + Walkers.Body && MathF.Abs(Vector2.Dot(d, forward)) <= halfLength + Walkers.Body) return true;
        }
        return false;
    }
}
