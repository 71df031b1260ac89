using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>Plain ground with two crossing roads, eight start points and eight empty level objects.</summary>
public sealed record CityStandIn(IReadOnlyList<Node> StartPoints, IReadOnlyList<Node> Levels)
{
    public static CityStandIn Build(Node parent)
    {
        new MeshBuilder("ground")
            .Ground(Vector3.Zero, 400, 400, Color.Rgb(96, 150, 80))
            .Ground(new Vector3(0, 0.02f, 0), 14, 400, Color.Rgb(62, 64, 70))
            .Ground(new Vector3(0, 0.03f, 0), 400, 14, Color.Rgb(62, 64, 70))
            .Attach(parent, "Ground");

        var starts = parent.AddChild("Level_start_point");
        var levels = parent.AddChild("Levels");
        var startList = new List<Node>();
        var levelList = new List<Node>();
        for (int i = 0; i < LevelTable.Count; i++)
        {
            var start = starts.AddChild("Start" + (i + 1));
            bool alongZ = i % 2 == 0;
            float along = -150 + i * 40;
            start.LocalPosition = alongZ ? new Vector3(3.5f, 0, along) : new Vector3(along, 0, -3.5f);
            start.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, alongZ ? 0 : MathF.PI / 2);
            startList.Add(start);

            var level = levels.AddChild("Level" + (i + 1));
            level.Hide();
            levelList.Add(level);
        }
        return new CityStandIn(startList, levelList);
    }
}
