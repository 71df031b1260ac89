using System.Numerics;

namespace SchoolBus.Score;

/// <summary>What a traffic light shows the traffic it faces.</summary>
public enum LightShown
{
    None, Green, Amber, Red,
}

/// <summary>
/// The city's signalled stop lines, as the score reads them: which light, if any, faces a vehicle whose
/// front moved from one point to the next across a stop line in the direction of travel.
/// </summary>
public interface ISignalLines
{
    LightShown Crossed(Vector2 from, Vector2 to);
}

/// <summary>A city without traffic lights.</summary>
public sealed class NoSignalLines : ISignalLines
{
    public static readonly NoSignalLines Instance = new();

    public LightShown Crossed(Vector2 from, Vector2 to) => LightShown.None;
}

/// <summary>
/// The people walking in the city, as the score reads them: whether anyone on foot is inside the bus's
/// footprint on the ground (its middle, its forward unit vector and half its width and length).
/// </summary>
public interface IPeopleOnFoot
{
    bool AnyUnder(Vector2 center, Vector2 forward, float halfWidth, float halfLength);
}

/// <summary>A city nobody walks in.</summary>
public sealed class NoPeopleOnFoot : IPeopleOnFoot
{
    public static readonly NoPeopleOnFoot Instance = new();

    public bool AnyUnder(Vector2 center, Vector2 forward, float halfWidth, float halfLength) => false;
}
