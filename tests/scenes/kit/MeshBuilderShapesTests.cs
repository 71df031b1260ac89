using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Scenes.Kit;

public class MeshBuilderShapesTests
{
    private static readonly Color Grey = Color.Rgb(200, 200, 200);

    public static TheoryData<string, bool, bool, float> Shapes => new()
    {
        // shape, placed in the world on its ground, coarse (for far views), the area of its underside left out
        { "box on the ground", true, false, 4 * 3 },
        { "box on the ground, a model's", false, false, 0 },
        { "box lifted", true, false, 0 },
        { "box lifted, coarse", true, true, 4 * 3 },
        { "pole on the ground", true, false, Polygon(8, 0.3f) },
        { "pole on the ground, coarse", true, true, Polygon(4, 0.3f) },
        { "pole on the ground, a model's", false, false, 0 },
        { "pole lifted", true, false, 0 },
        { "pole lifted, coarse", true, true, 0 },
        { "wheel", true, false, 0 },
        { "wheel, coarse", true, true, 0 },
    };

    private static Mesh Build(string shape, bool onGround, bool coarse = false)
    {
        var b = new MeshBuilder { OnGround = onGround, Coarse = coarse };
        var wheel = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        return (shape.Split(',')[0] switch
        {
            "box on the ground" => b.Box(new Vector3(1, 2.15f, 0), new Vector3(4, 4, 3), Grey, 30),
            "box lifted" => b.Box(new Vector3(1, 3, 0), new Vector3(4, 1, 3), Grey, 30),
            "pole on the ground" => b.Cylinder(new Vector3(0, 3.15f, 0), 0.3f, 6, Grey, 8),
            "pole lifted" => b.Cylinder(new Vector3(0, 4, 0), 0.3f, 1, Grey, 8),
            _ => b.Cylinder(new Vector3(0, 0.35f, 0), 0.35f, 0.25f, Grey, 10, wheel),
        }).Mesh;
    }

    private static float Polygon(int sides, float radius) => 0.5f * sides * radius * radius * MathF.Sin(MathF.Tau / sides);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_turns_out_and_the_surface_is_whole_but_for_an_underside_on_the_ground(string shape, bool onGround, bool coarse, float openBelow)
    {
        var m = Build(shape, onGround, coarse);
        // a closed surface's faces, each as its area along its normal, add up to nothing; an open one to its hole, turned
        var sum = Vector3.Zero;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var area = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]) / 2;
            Assert.True(Vector3.Dot(area, m.Normals[a]) > 0, $"{shape}: triangle {t / 3} faces inwards");
            sum += area;
        }
        Assert.Equal(0, sum.X, 3);
        Assert.Equal(openBelow, sum.Y, 3);
        Assert.Equal(0, sum.Z, 3);
        Assert.DoesNotContain(m.Indices, i => i >= m.VertexCount);
        if (coarse) Assert.True(m.VertexCount < Build(shape, onGround).VertexCount, $"{shape}: no plainer than the full shape");
    }
}
