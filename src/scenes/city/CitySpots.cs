using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>
/// Where the bus is served: the bus stops, school gates, park and play-area gates, homes, the pumps and
/// the two bus bays, each on the lane whose kerb faces it; and where each level's bus starts (from the level table).
/// </summary>
public static class CitySpots
{
    public static readonly RouteSpot StopApartmentsWest = OnLane("StopApartmentsWest", SpotKind.BusStop, -150, -3, 90);
    public static readonly RouteSpot StopApartmentsSouth = OnLane("StopApartmentsSouth", SpotKind.BusStop, -103, -46, 180);
    public static readonly RouteSpot StopOffices = OnLane("StopOffices", SpotKind.BusStop, -146, -103, 90);
    public static readonly RouteSpot StopShops = OnLane("StopShops", SpotKind.BusStop, 3, -46, 0);
    public static readonly RouteSpot StopHomes = OnLane("StopHomes", SpotKind.BusStop, -3, 146, 180);

    public static readonly RouteSpot SchoolAWest = OnLane("SchoolAWest", SpotKind.SchoolGate, 3, 54, 0);
    public static readonly RouteSpot SchoolASouth = OnLane("SchoolASouth", SpotKind.SchoolGate, 46, 3, -90);
    public static readonly RouteSpot SchoolANorth = OnLane("SchoolANorth", SpotKind.SchoolGate, 54, 97, 90);
    public static readonly RouteSpot SchoolBEast = OnLane("SchoolBEast", SpotKind.SchoolGate, -3, -54, 180);

    public static readonly RouteSpot ParkNorth = OnLane("ParkNorth", SpotKind.Park, -46, 97, 90);
    public static readonly RouteSpot ParkEast = OnLane("ParkEast", SpotKind.Park, -3, 46, 180);

    public static readonly RouteSpot PlayAreaWest = OnLane("PlayAreaWest", SpotKind.PlayArea, 103, -46, 0);
    public static readonly RouteSpot PlayAreaNorth = OnLane("PlayAreaNorth", SpotKind.PlayArea, 154, -3, 90);

    public static readonly RouteSpot HomesNorthEast = OnLane("HomesNorthEast", SpotKind.Home, 146, 103, -90);

    public static readonly RouteSpot Pumps = OnLane("Pumps", SpotKind.Pumps, 56, -122, 90);
    public static readonly RouteSpot BayA = OnLane("BayA", SpotKind.ParkingBay, 146, 50, 90);
    public static readonly RouteSpot BayB = OnLane("BayB", SpotKind.ParkingBay, 146, -150, 90);

    public static readonly RouteSpot[] All =
    {
        StopApartmentsWest, StopApartmentsSouth, StopOffices, StopShops, StopHomes,
        SchoolAWest, SchoolASouth, SchoolANorth, SchoolBEast, ParkNorth, ParkEast,
        PlayAreaWest, PlayAreaNorth, HomesNorthEast, Pumps, BayA, BayB,
    };

    /// <summary>The three boom gates, at the filling station's way in and the two car parks' entrances.</summary>
    public static readonly BarrierSite[] Barriers =
    {
        new(At(24.1f, -112.4f, 140.7f)),
        new(At(116, 50, 90)),
        new(At(116, -150, 90)),
    };

    /// <summary>Each level's starting place, level 1 first, as the level table gives it.</summary>
    public static readonly Pose[] LevelStarts = LevelTable.Rows.Select(r => r.Start).ToArray();

    /// <summary>The spot a level's route point names; a name the city lacks fails the build.</summary>
    public static RouteSpot Named(string name) =>
        Array.Find(All, s => s.Name == name) ?? throw new SceneReferenceException($"the city has no spot named '{name}'");

    private static RouteSpot OnLane(string name, SpotKind kind, float x, float z, float yaw) => new(name, kind, At(x, z, yaw));

    private static Pose At(float x, float z, float yaw) => new(new Vector3(x, 0, z), yaw);
}

/// <summary>A boom gate whose arm crosses the way at <see cref="Gate"/>, facing the way of travel.</summary>
public sealed record BarrierSite(Pose Gate)
{
    /// <summary>Where the bus is seen coming, early enough for the arm to be up when it gets there.</summary>
    public Pose Trigger => Gate.Ahead(-9f);
}
