using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

public class CityMapTests
{
    private static readonly Lazy<(CityMap Map, FlatBox[] Solids)> City = new(() =>
    {
        var map = CityMap.Build(new Node("Root"));
        var solids = map.Root.SelfAndDescendants()
            .SelectMany(n => n.GetAll<BoxShape>().Where(b => !b.IsTrigger).Select(b => FlatBox.Of(b, n.WorldMatrix)))
            .ToArray();
        return (map, solids);
    });

    /// <summary>Every level's route points in order, as the levels are played.</summary>
    public static TheoryData<int, string[]> Routes => new()
    {
        { 1, new[] { "StopApartmentsWest", "SchoolAWest" } },
        { 2, new[] { "ParkNorth", "ParkEast", "SchoolBEast" } },
        { 3, new[] { "SchoolASouth", "SchoolBEast" } },
        { 4, new[] { "StopOffices", "Pumps", "SchoolASouth" } },
        { 5, new[] { "StopShops", "SchoolANorth", "BayA" } },
        { 6, new[] { "StopApartmentsSouth", "Pumps", "PlayAreaWest" } },
        { 7, new[] { "PlayAreaNorth", "HomesNorthEast" } },
        { 8, new[] { "StopHomes", "SchoolBEast", "Pumps", "BayB" } },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_route_runs_along_the_roads_clear_of_every_wall(int level, string[] spots)
    {
        var (map, solids) = City.Value;
        var at = map.LevelStarts[level - 1];
        foreach (var name in spots)
        {
            var goal = map.Spots[name].Stop;
            var route = map.Roads.Route(at.Position, at.Yaw, goal.Position, goal.Yaw);
            Assert.Equal(goal.Position, route[^1]);
            for (int i = 1; i < route.Count; i++)
            {
                float length = Vector3.Distance(route[i - 1], route[i]);
                for (float s = 0; s <= length; s += 0.5f)
                {
                    var p = Vector3.Lerp(route[i - 1], route[i], length < 1e-4f ? 0 : s / length);
                    var clearance = solids.Min(b => Clearance(b, p));
                    Assert.True(clearance > 1.6f, $"level {level} on the way to {name}: ({p.X:F1}, {p.Z:F1}) is {clearance:F2} m from a wall");
                }
            }
            at = goal;
        }
    }

    [Fact]
    public void Starts_and_spots_lie_on_lanes_facing_their_way()
    {
        var (map, _) = City.Value;
        foreach (var pose in map.LevelStarts.Concat(map.Spots.Values.Select(s => s.Stop)))
            Assert.True(Vector3.Distance(map.Roads.LanePoint(pose.Position, pose.Yaw), pose.Position) < 0.5f, $"{pose} is off its lane");
        Assert.Equal(8, map.StartPoints.Count);
        Assert.Equal(map.LevelStarts[5].Position, map.StartPoints[5].Position);
    }

    [Fact]
    public void Scenery_is_merged_into_meshes_that_16_bit_indices_can_draw()
    {
        var (map, _) = City.Value;
        var meshes = map.Scenery.Select(n => n.Require<MeshView>().Mesh!).ToList();
        Assert.All(meshes, m => Assert.True(m.VertexCount < 65536, $"{m.Name} has {m.VertexCount} vertices"));
        Assert.All(meshes, m => Assert.True(m.Indices.All(i => i < m.VertexCount)));
        Assert.True(meshes.Count < 120, $"{meshes.Count} meshes");
    }

    /// <summary>How far a point on the ground is outside a box's footprint (0 inside).</summary>
    private static float Clearance(FlatBox box, Vector3 p)
    {
        var rel = new Vector2(p.X, p.Z) - box.Center;
        float x = MathF.Abs(Vector2.Dot(rel, box.AxisX)) - box.HalfX;
        float z = MathF.Abs(Vector2.Dot(rel, box.AxisZ)) - box.HalfZ;
        return new Vector2(MathF.Max(0, x), MathF.Max(0, z)).Length();
    }

    [Theory]
    // a place on the ground, whether a kerb volume covers it
    [InlineData(-92f, -50f, true)]   // the pavement east of the x = -100 street
    [InlineData(-97f, -50f, false)]  // the street itself
    [InlineData(20.5f, -108f, false)] // where the filling station's drive crosses the pavement: a dropped kerb
    [InlineData(108f, 50f, false)]   // and where the car park's drive does
    public void The_pavements_have_kerbs_to_ride_up_except_where_a_driveway_crosses(float x, float z, bool kerb)
    {
        var at = new Vector2(x, z);
        bool covered = City.Value.Map.Root.SelfAndDescendants()
            .Where(n => n.Tag == SchoolBus.Platform.Vehicle.VehicleDrive.KerbTag)
            .Any(n => FlatBox.Of(n.Require<BoxShape>(), n.WorldMatrix).Ray(at, Vector2.UnitX, 0, out _, out _));
        Assert.Equal(kerb, covered);
    }

    [Fact]
    public void Parked_cars_stand_in_their_bays_clear_of_the_lanes_and_of_everything_else_in_the_city()
    {
        var map = City.Value.Map;
        var boxes = map.Root.SelfAndDescendants().SelectMany(n => n.GetAll<BoxShape>().Select(b => (Node: n, Box: FlatBox.Of(b, n.WorldMatrix)))).ToList();
        var parked = boxes.Where(b => b.Node.Name == "Parked car").ToList();
        Assert.True(parked.Count >= 20, $"only {parked.Count} parked cars");

        var problems = new List<string>();
        var lanes = map.Traffic.Lanes;
        foreach (var (_, car) in parked)
        {
            foreach (var (node, other) in boxes)
                if (node.Name != "Parked car" && car.OverlapsHeight(other) && car.Overlaps(other, 0, out _, out _))
                    problems.Add($"the car at {car.Center} overlaps {node.Path}");
            // the bus is 2.5 m wide and drives the lanes' middles, as the traffic does
            foreach (var lane in lanes)
                for (float s = 0; s <= lane.Length; s += 0.5f)
                    if (Clearance(car, new Vector3(lane.PointAt(s).X, 0, lane.PointAt(s).Y)) < 1.25f + 0.6f)
                        problems.Add($"the car at {car.Center} stands {Clearance(car, new Vector3(lane.PointAt(s).X, 0, lane.PointAt(s).Y)):F2} m from a lane");
        }
        Assert.Empty(problems.Distinct());
    }

    [Fact]
    public void A_lay_by_is_at_road_level_with_the_kerb_behind_it()
    {
        var kerbs = City.Value.Map.Root.SelfAndDescendants().Where(n => n.Tag == SchoolBus.Platform.Vehicle.VehicleDrive.KerbTag)
            .Select(n => FlatBox.Of(n.Require<BoxShape>(), n.WorldMatrix)).ToList();
        bool Kerb(Vector2 at) => kerbs.Any(k => k.Ray(at, Vector2.UnitX, 0, out _, out _));
        Assert.NotEmpty(ParkingBays.All);
        foreach (var layby in ParkingBays.All)
            for (int bay = 0; bay < layby.Bays; bay++)
            {
                var middle = layby.BayCenter(bay);
                Assert.False(Kerb(middle), $"a kerb volume lies in the bay at {middle}");
                Assert.True(Kerb(middle + layby.Outward * (Layby.Depth / 2 + 0.6f)), $"no kerb behind the bay at {middle}");
            }
    }
}
