using System.Numerics;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Traffic;

/// <summary>The body shapes traffic comes in, with their sizes, and how many of each a density puts out.</summary>
public static class CarKinds
{
    public const int Saloon = 0, Hatchback = 1, Van = 2;

    /// <summary>Width, height and length of each kind, metres.</summary>
    public static readonly Vector3[] Sizes = [new(1.8f, 1.45f, 4.4f), new(1.75f, 1.5f, 3.8f), new(1.95f, 2.2f, 5.2f)];

    /// <summary>Top speeds a driver of each kind likes, m/s: from .. to.</summary>
    public static readonly (float From, float To)[] Speeds = [(11f, 13.5f), (10.5f, 13f), (10f, 12f)];

    public static readonly float[] Headways = [1.3f, 1.4f, 1.6f];

    /// <summary>The pool: the most a density ever puts on the streets.</summary>
    public const int PoolCars = 40, PoolWalkers = 24;

    /// <summary>Every fifth car is a van.</summary>
    public static int KindOf(int poolIndex) => poolIndex % 5 == 4 ? Van : poolIndex % 2;

    public static int CarsFor(TrafficDensity density) => density switch
    {
        TrafficDensity.Off => 0,
        TrafficDensity.Light => 10,
        TrafficDensity.Normal => 24,
        _ => PoolCars,
    };

    public static int WalkersFor(TrafficDensity density) => density switch
    {
        TrafficDensity.Off => 0,
        TrafficDensity.Light => 6,
        TrafficDensity.Normal => 14,
        _ => PoolWalkers,
    };
}
