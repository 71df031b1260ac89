namespace SchoolBus.Level;

/// <summary>One playable level: what the player is told to do and how long the countdown gives.</summary>
public sealed record LevelRow(int Number, string Objective, float StartTime)
{
    /// <summary>Where the level's start point and level object sit in the scene's lists.</summary>
    public int Index => Number - 1;
}

/// <summary>The eight levels of the city, by number.</summary>
public static class LevelTable
{
    public const int Count = 8;

    // Levels 7 and 8 give about 1.7 times a clean run of their routes, the margin the others have.
    public static readonly IReadOnlyList<LevelRow> Rows = new[]
    {
        new LevelRow(1, "Hurry UP Pick the Children from Bus Stop and Drop them at School", 170),
        new LevelRow(2, "Pick the Children from Park and Drop them at School", 210),
        new LevelRow(3, "Drop the Children on Different School Campus", 170),
        new LevelRow(4, "Pick the Children from Bus Stop and Refill the Tank then Drop them at School", 160),
        new LevelRow(5, "Pick the Children from Bus Stop and Drop them at School then Park the Bus", 170),
        new LevelRow(6, "Pick the Children from Bus Stop and Refill the Tank then Drop the Child in PlayArea", 170),
        new LevelRow(7, "Pick the Children from PlayArea and Drop them at Home", 150),
        new LevelRow(8, "Pick the Children from Bus Stop and Drop them at School then Refill the Tank", 210),
    };

    /// <summary>The row of a level number, or null for any number that is not a level.</summary>
    public static LevelRow? Find(int number) => number is >= 1 and <= Count ? Rows[number - 1] : null;
}
