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
