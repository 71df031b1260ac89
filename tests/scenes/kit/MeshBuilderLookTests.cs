using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.Kit;

public class MeshBuilderLookTests
{
    private static float Brightness(Color c) => c.R + c.G + c.B;

    [Fact]
    public void A_box_on_the_ground_darkens_towards_its_foot_and_a_raised_one_does_not()
    {
        var grey = Color.Rgb(200, 200, 200);
        var standing = new MeshBuilder().Box(new Vector3(0, 5, 0), new Vector3(4, 10, 4), grey).Mesh;
        var raised = new MeshBuilder().Box(new Vector3(0, 5, 0), new Vector3(4, 1, 4), grey).Mesh;

        static (float Foot, float Top) Sides(Mesh m, float footY, float topY)
        {
            float foot = float.MaxValue, top = 0;
            for (int i = 0; i < m.VertexCount; i++)
            {
                if (MathF.Abs(m.Normals[i].Y) > 0.5f) continue;
                if (MathF.Abs(m.Positions[i].Y - footY) < 0.01f) foot = MathF.Min(foot, Brightness(m.Colors[i]));
                if (MathF.Abs(m.Positions[i].Y - topY) < 0.01f) top = MathF.Max(top, Brightness(m.Colors[i]));
            }
            return (foot, top);
        }
        var (foot, top) = Sides(standing, 0, 10);
        Assert.True(foot < top * 0.8f, $"foot {foot} against top {top}");
        var (rFoot, rTop) = Sides(raised, 4.5f, 5.5f);
        Assert.Equal(rTop, rFoot, 3);
    }

    [Fact]
    public void East_faces_are_warmer_than_west_faces_of_the_same_colour()
    {
        var grey = Color.Rgb(180, 180, 180);
        var east = MeshBuilder.FaceTint(grey, Vector3.UnitX);
        var west = MeshBuilder.FaceTint(grey, -Vector3.UnitX);
        Assert.True(east.R > west.R && east.B < west.B);
        Assert.Equal(grey, MeshBuilder.FaceTint(grey, Vector3.UnitY));
    }

    [Fact]
    public void Every_vertex_says_what_it_is_made_of_and_windows_light_the_same_on_every_build()
    {
        Mesh Build()
        {
            var b = new MeshBuilder();
            using (b.MadeOf(Surface.Brick)) b.Box(new Vector3(0, 5, 0), new Vector3(8, 10, 8), Color.White);
            b.Windows(Vector3.Zero, new Vector3(8, 10, 8), 0, 0.4f, 3.2f, Buildings.Glass);
            return b.Mesh;
        }
        var mesh = Build();
        Assert.Equal(mesh.VertexCount, mesh.Surfaces.Count);
        Assert.Equal((float)Surface.Brick, mesh.Surfaces[0].X);
        var glass = mesh.Surfaces.Where(s => s.X == (float)Surface.Glass).ToList();
        Assert.NotEmpty(glass);
        Assert.True(glass.Select(s => s.Y).Distinct().Count() > 4, "windows should differ, so only some light up at dusk");
        Assert.Equal(mesh.Surfaces, Build().Surfaces);
    }

    [Fact]
    public void The_city_lays_a_darkening_round_buildings_feet_blobs_under_trees_lamplight_and_plainer_shapes_for_the_shadow_map()
    {
        var root = new Node("root");
        var kit = new CityKit(root);
        Buildings.Block(kit, new Vector3(0, 0.15f, 0), new Vector3(10, 12, 8), 0, Color.White);
        Props.Tree(kit, new Vector3(20, 0.15f, 0));
        StreetBuilder.StreetLight(kit, new Vector3(30, 0.15f, 0), Vector2.UnitX);
        kit.Finish();

        var views = root.Find("Scenery")!.Children.Select(n => n.Get<MeshView>()!).ToList();
        Assert.Contains(views, v => v.Shader == "Decal" && v.Mesh!.VertexCount > 0);
        Assert.Contains(views, v => v.Shader == "BlobShadow" && v.Mesh!.VertexCount > 0);
        Assert.Contains(views, v => v.Shader == "Glow" && v.Mesh!.VertexCount > 0);
        var casters = Assert.Single(views, v => v.Shader == "ShadowOnly").Mesh!;
        var scenery = views.Where(v => v.Shader == "Lit").Sum(v => v.Mesh!.VertexCount);
        Assert.InRange(casters.VertexCount, 1, scenery / 3);
    }
}
