using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Platform;

public class FaceTurnTests
{
    // a 2 m box, its faces grouped by the way they look, placed turned, doubled and moved
    private static readonly Mesh Box = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2), Color.White).Mesh;
    private static readonly Matrix4x4 Placed = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(0.9f) * Matrix4x4.CreateTranslation(10, 1, -3);

    private static IEnumerable<(int Turn, List<(Vector3 A, Vector3 B, Vector3 C)> Faces)> Groups()
    {
        var groups = new Dictionary<int, List<(Vector3, Vector3, Vector3)>>();
        for (int t = 0; t < Box.Indices.Count; t += 3)
        {
            var (a, b, c) = (Box.Positions[Box.Indices[t]], Box.Positions[Box.Indices[t + 1]], Box.Positions[Box.Indices[t + 2]]);
            int turn = FaceTurn.Of(a, b, c);
            if (!groups.TryGetValue(turn, out var list)) groups[turn] = list = new();
            list.Add((a, b, c));
        }
        return groups.Select(g => (g.Key, g.Value));
    }

    private static float PlaneOf(int turn, List<(Vector3 A, Vector3 B, Vector3 C)> faces) =>
        faces.Min(f => new[] { f.A, f.B, f.C }.Min(p => Vector3.Dot(FaceTurn.Axes[turn], p)));

    /// <summary>Whether the view sees the front of any face, worked out face by face in the world.</summary>
    private static bool AnyFront(List<(Vector3 A, Vector3 B, Vector3 C)> faces, Vector3 eye, Vector3 along)
    {
        foreach (var (a, b, c) in faces)
        {
            var (wa, wb, wc) = (Vector3.Transform(a, Placed), Vector3.Transform(b, Placed), Vector3.Transform(c, Placed));
            var normal = Vector3.Cross(wb - wa, wc - wa);
            float toward = along == Vector3.Zero ? Vector3.Dot(eye - wa, normal) : -Vector3.Dot(along, normal);
            if (toward > 1e-3f) return true;
        }
        return false;
    }

    [Fact]
    public void A_box_s_faces_look_six_ways()
    {
        var groups = Groups().ToList();
        Assert.Equal(6, groups.Count);
        Assert.All(groups, g => Assert.NotEqual(0, g.Turn));
        Assert.Equal(0, FaceTurn.Of(Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, 1, 1)));
        Assert.Equal(0, FaceTurn.Of(Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2));
    }

    [Fact]
    public void Faces_are_left_out_exactly_when_an_eye_sees_only_their_backs()
    {
        // every eye on a grid round the box, each at least a metre off every face's plane
        float[] steps = [-3, -1.5f, 0, 1.5f, 3];
        foreach (var (turn, faces) in Groups())
        {
            float plane = PlaneOf(turn, faces);
            foreach (float x in steps)
                foreach (float y in steps)
                    foreach (float z in steps)
                    {
                        var eye = Vector3.Transform(new Vector3(x, y, z), Placed);
                        Assert.True(FaceTurn.AllTurnedAway(FaceTurn.Axes[turn], plane, Placed, eye) != AnyFront(faces, eye, default),
                            $"faces along {FaceTurn.Axes[turn]} seen from {eye}");
                    }
        }
    }

    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(0.3f, -1, 0.2f)]
    [InlineData(1, 0, 0)]
    [InlineData(-0.5f, 0.5f, 2)]
    public void A_view_without_perspective_leaves_out_faces_turned_from_it_or_edge_on(float x, float y, float z)
    {
        var along = Vector3.Normalize(new Vector3(x, y, z));
        foreach (var (turn, faces) in Groups())
        {
            bool away = FaceTurn.AllTurnedAway(FaceTurn.Axes[turn], PlaneOf(turn, faces), Placed, Vector3.Zero, along);
            Assert.True(away != AnyFront(faces, Vector3.Zero, along), $"faces along {FaceTurn.Axes[turn]} looking along {along}");
        }
    }

    [Fact]
    public void Faces_turned_no_one_way_are_never_left_out() =>
        Assert.False(FaceTurn.AllTurnedAway(Vector3.Zero, 0, Matrix4x4.Identity, new Vector3(0, 0, -100)));
}
