using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>What happens at a route point.</summary>
public enum PointKind
{
    Stop, Drop, Refuel, Park,
}

/// <summary>
/// One point of a level's route: the tag of its volume, the city spot it stands on (by name), what is
/// done there, and at a stop whether children stand waiting for the bus.
/// </summary>
public sealed record LevelPoint(string Tag, string Spot, PointKind Kind, bool ChildrenWait = true);

/// <summary>
/// One playable level, all in one place: what the player is told to do, how long the countdown gives,
/// where the bus starts and the route it drives. The city builders, the route rows and the level
/// manager all read it.
/// </summary>
public sealed record LevelRow(int Number, string Objective, float StartTime, Pose Start, IReadOnlyList<LevelPoint> Route)
{
    /// <summary>Where the level's start point and level object sit in the scene's lists.</summary>
    public int Index => Number - 1;
}

/// <summary>The levels of the city, by number.</summary>
public static class LevelTable
{
    // Levels 7 and 8 give about 1.7 times a clean run of their routes, the margin the others have.
    public static readonly IReadOnlyList<LevelRow> Rows = new[]
    {
        new LevelRow(1, "Hurry UP Pick the Children from Bus Stop and Drop them at School", 170, At(-185, -3, 90), new LevelPoint[]
        {
            new("Level1_Stop1", "StopApartmentsWest", PointKind.Stop),
            new("Level1_Drop", "SchoolAWest", PointKind.Drop),
        }),
        new LevelRow(2, "Pick the Children from Park and Drop them at School", 210, At(-185, 97, 90), new LevelPoint[]
        {
            new("Level2_Stop1", "ParkNorth", PointKind.Stop),
            new("Level2_Stop2", "ParkEast", PointKind.Stop),
            new("Level2_Drop", "SchoolBEast", PointKind.Drop),
        }),
        new LevelRow(3, "Drop the Children on Different School Campus", 170, At(180, 3, -90), new LevelPoint[]
        {
            new("Level3_Drop1", "SchoolASouth", PointKind.Drop),
            new("Level3_Drop2", "SchoolBEast", PointKind.Drop),
        }),
        new LevelRow(4, "Pick the Children from Bus Stop and Refill the Tank then Drop them at School", 160, At(-185, -103, 90), new LevelPoint[]
        {
            new("Level4_Stop1", "StopOffices", PointKind.Stop),
            new("Level4_Refill", "Pumps", PointKind.Refuel),
            new("Level4_Drop", "SchoolASouth", PointKind.Drop),
        }),
        new LevelRow(5, "Pick the Children from Bus Stop and Drop them at School then Park the Bus", 170, At(3, -180, 0), new LevelPoint[]
        {
            new("Level5_Stop1", "StopShops", PointKind.Stop),
            new("Level5_Drop", "SchoolANorth", PointKind.Drop),
            new("Parking", "BayA", PointKind.Park),
        }),
        // the refuel tag is level 4's: one volume tag is shared by every level that fills up
        new LevelRow(6, "Pick the Children from Bus Stop and Refill the Tank then Drop the Child in PlayArea", 170, At(-103, 60, 180), new LevelPoint[]
        {
            new("Level6_Stop1", "StopApartmentsSouth", PointKind.Stop),
            new("Level4_Refill", "Pumps", PointKind.Refuel),
            new("Level6_Drop", "PlayAreaWest", PointKind.Drop),
        }),
        // level 7's children are the ones playing in the play area, so none stand waiting
        new LevelRow(7, "Pick the Children from PlayArea and Drop them at Home", 150, At(20, -3, 90), new LevelPoint[]
        {
            new("Level7_Stop1", "PlayAreaNorth", PointKind.Stop, ChildrenWait: false),
            new("Level7_Drop", "HomesNorthEast", PointKind.Drop),
        }),
        new LevelRow(8, "Pick the Children from Bus Stop and Drop them at School then Refill the Tank", 210, At(-3, 188, 180), new LevelPoint[]
        {
            new("Level8_Stop1", "StopHomes", PointKind.Stop),
            new("Level8_Drop", "SchoolBEast", PointKind.Drop),
            new("Level4_Refill", "Pumps", PointKind.Refuel),
            new("Level8_Park", "BayB", PointKind.Park),
        }),
    };

    public static int Count => Rows.Count;

    /// <summary>The row of a level number, or null for any number that is not a level.</summary>
    public static LevelRow? Find(int number) => number >= 1 && number <= Count ? Rows[number - 1] : null;

    /// <summary>The level after <paramref name="number"/>, back to the first after the last.</summary>
    public static int After(int number) => number >= 1 && number < Count ? number + 1 : 1;

    /// <summary>The volume tag of a level's route point; for the route rows, which answer to it.</summary>
    public static string Tag(int level, int point) => Rows[level - 1].Route[point].Tag;

    private static Pose At(float x, float z, float yaw) => new(new Vector3(x, 0, z), yaw);
}
