using System.Numerics;

namespace SchoolBus.Score;

/// <summary>A marked zone on the ground (x east, z north) with a lower limit, km/h.</summary>
public readonly record struct SpeedZone(string Name, Vector2 Min, Vector2 Max, float LimitKmh)
{
    public bool Holds(Vector2 at) => at.X >= Min.X && at.X <= Max.X && at.Y >= Min.Y && at.Y <= Max.Y;
}

/// <summary>The city's speed limit, and the lower limits of its school zones.</summary>
public sealed class SpeedZones(float cityLimitKmh, IReadOnlyList<SpeedZone> zones)
{
    public const float CityKmh = 50f, SchoolKmh = 30f;

    public float CityLimitKmh { get; } = cityLimitKmh;
    public IReadOnlyList<SpeedZone> Zones { get; } = zones;

    /// <summary>The limit where the bus stands: the lowest of the zones it is in, else the city's.</summary>
    public float LimitAt(Vector2 at)
    {
        float limit = CityLimitKmh;
        for (int i = 0; i < Zones.Count; i++)
            if (Zones[i].Holds(at)) limit = MathF.Min(limit, Zones[i].LimitKmh);
        return limit;
    }
}
