using SchoolBus.Platform;
using SchoolBus.Score;

namespace SchoolBus.Menus;

/// <summary>Writes each level's stars from the scores file on its tile; a level never won shows none.</summary>
public sealed class LevelStars : Script
{
    /// <summary>One per level, in order.</summary>
    public List<Label> Stars = new();

    protected internal override void Created()
    {
        var scores = ScoresFile.Load(Engine.Services.Files, Engine.Log);
        for (int i = 0; i < Stars.Count; i++)
            Stars[i].Text = scores.Of(i + 1) is { } best ? Row(best.Stars) : "";
    }

    /// <summary>Earned stars filled, the rest hollow: "★★☆".</summary>
    public static string Row(int stars) =>
        new string('\u2605', Math.Clamp(stars, 0, 3)) + new string('\u2606', 3 - Math.Clamp(stars, 0, 3));
}
