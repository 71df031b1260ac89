using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

/// <summary>The darkening baked into the city's vertices where a box near by hides the sky.</summary>
public class BakedOcclusionTests
{
    private static readonly Color Grey = Color.Rgb(200, 200, 200);

    /// <summary>The city's lit meshes once built, with whatever <paramref name="build"/> put in them.</summary>
    private static List<Mesh> Built(Action<CityKit> build)
    {
        var root = new Node("root");
        var kit = new CityKit(root);
        build(kit);
        kit.Finish();
        return root.Find("Scenery")!.Children.Select(n => n.Get<MeshView>()!).Where(v => v.Shader == "Lit").Select(v => v.Mesh!).ToList();
    }

    /// <summary>The mean brightness of the vertices facing <paramref name="normal"/> at height <paramref name="y"/> on the side <paramref name="where"/> picks.</summary>
    private static float Face(List<Mesh> meshes, Vector3 normal, float y, Func<Vector3, bool> where)
    {
        float sum = 0;
        int count = 0;
        foreach (var m in meshes)
            for (int i = 0; i < m.VertexCount; i++)
                if (Vector3.Dot(m.Normals[i], normal) > 0.99f && MathF.Abs(m.Positions[i].Y - y) < 0.01f && where(m.Positions[i]))
                {
                    sum += m.Colors[i].R + m.Colors[i].G + m.Colors[i].B;
                    count++;
                }
        Assert.True(count > 0, $"no vertex faces {normal} at {y} m");
        return sum / count;
    }

    [Fact]
    public void Walls_facing_a_near_building_are_darker_than_open_ones_and_a_lone_building_keeps_its_colours()
    {
        var size = new Vector3(10, 10, 10);
        // two buildings 2 m apart across x, their walls at x = -1 and x = 1 facing each other
        var pair = Built(kit =>
        {
            kit.SolidBox(new Vector3(-6, 0, 0), size, Grey);
            kit.SolidBox(new Vector3(6, 0, 0), size, Grey);
        });
        var lone = Built(kit => kit.SolidBox(new Vector3(-6, 0, 0), size, Grey));

        float facing = Face(pair, Vector3.UnitX, 10, p => p.X < 0);
        float open = Face(pair, -Vector3.UnitX, 10, p => p.X < 0);
        float openFoot = Face(pair, -Vector3.UnitX, 0, p => p.X < 0);
        float facingFoot = Face(pair, Vector3.UnitX, 0, p => p.X < 0);
        // darker towards the gap: most at the foot, where the least sky is seen
        Assert.True(facing < open * 0.92f, $"facing {facing} against open {open}");
        Assert.True(facingFoot < openFoot * 0.9f, $"facing foot {facingFoot} against open foot {openFoot}");
        // nothing near: exactly the colours the builder gave
        var plain = new MeshBuilder().Box(new Vector3(-6, 5, 0), size, Grey).Mesh;
        Assert.Equal(Face([plain], Vector3.UnitX, 10, p => true), Face(lone, Vector3.UnitX, 10, p => true), 4);
        Assert.Equal(Face([plain], -Vector3.UnitX, 10, p => true), open, 4);
    }

    [Fact]
    public void A_wall_under_an_overhang_is_darker_than_the_same_wall_without_one()
    {
        var size = new Vector3(12, 6, 10);
        var eave = Built(kit =>
        {
            kit.SolidBox(Vector3.Zero, size, Grey);
            // a canopy along the front (+z) just over the wall's top
            kit.Overhang(new Vector3(0, 6.3f, 6.5f), new Vector3(14, 0.3f, 3));
        });
        float under = Face(eave, Vector3.UnitZ, 6, p => true);
        float open = Face(eave, -Vector3.UnitZ, 6, p => true);
        Assert.True(under < open * 0.85f, $"under {under} against open {open}");
    }
}
