using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>The eight level objects, each holding its level's route; all start hidden.</summary>
public sealed record CityRoutes(IReadOnlyList<Node> Levels)
{
    public static CityRoutes Build(Node parent)
    {
        var levels = parent.AddChild("Levels");
        var list = new List<Node>();
        for (int i = 0; i < LevelTable.Count; i++)
        {
            var level = levels.AddChild("Level" + (i + 1));
            level.Hide();
            list.Add(level);
        }
        return new CityRoutes(list);
    }
}
