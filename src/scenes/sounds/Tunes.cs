namespace SchoolBus.Scenes.Sounds;

/// <summary>The game's three tunes: one for the menus, two for the levels, each over a minute long.</summary>
public static class Tunes
{
    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };

    /// <summary>Unhurried, C major: a quiet opening, a drummed middle and a quiet close that leads back in.</summary>
    public static readonly Tune Menu = new("menu", 96, 0, Major,
    [
        new Section(4, [0, 5, 3, 4], 0.55f, 0, false),
        new Section(8, [0, 5, 3, 4], 0.8f, 1, true),
        new Section(8, [3, 4, 2, 5], 1f, 2, true),
        new Section(8, [0, 5, 3, 4], 0.85f, 1, true),
        new Section(4, [3, 4, 3, 4], 0.6f, 0, false),
    ], Seed: 11);

    /// <summary>Bright, G major and brisk, with a break in the middle.</summary>
    public static readonly Tune Morning = new("level-morning", 118, 7, Major,
    [
        new Section(8, [0, 4, 5, 3], 0.8f, 1, true),
        new Section(8, [5, 3, 0, 4], 1f, 2, true),
        new Section(4, [3, 3, 4, 4], 0.5f, 0, false),
        new Section(8, [0, 4, 5, 3], 0.9f, 2, true),
        new Section(8, [1, 4, 0, 5], 0.75f, 1, true),
    ], Seed: 23);

    /// <summary>Busier, F major: a drummed opening, a lead-less groove and a full return.</summary>
    public static readonly Tune Crosstown = new("level-crosstown", 124, 5, Major,
    [
        new Section(4, [5, 3, 0, 4], 0.6f, 1, false),
        new Section(8, [5, 3, 0, 4], 0.85f, 2, true),
        new Section(8, [1, 4, 2, 5], 0.7f, 2, false),
        new Section(8, [3, 4, 5, 5], 1f, 2, true),
        new Section(4, [1, 4, 1, 4], 0.5f, 1, false, Pad: true),
        new Section(8, [5, 3, 0, 4], 0.9f, 2, true),
    ], Seed: 37);
}
