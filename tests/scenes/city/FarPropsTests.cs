using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Scenes.City;

namespace SchoolBus.Tests.Scenes.City;

/// <summary>The plainer stand-ins far views draw for the city's props.</summary>
public class FarPropsTests
{
    private static (Vector3 Min, Vector3 Max) Extent(Mesh m) =>
        (m.Positions.Aggregate(Vector3.Min), m.Positions.Aggregate(Vector3.Max));

    [Fact]
    public void A_chunks_props_have_a_plainer_stand_in_over_the_same_ground_whose_lamps_still_light_up()
    {
        var root = new Node("root");
        var kit = new CityKit(root);
        Props.Tree(kit, new Vector3(20, 0.15f, 10));
        Props.Tree(kit, new Vector3(30, 0.15f, 40), 1.2f);
        StreetBuilder.StreetLight(kit, new Vector3(50, 0.15f, 20), Vector2.UnitX);
        Props.Car(kit, new Vector3(60, 0.15f, 60), 30);
        int solids = kit.SolidCount;
        kit.Finish();

        var view = Assert.Single(root.Find("Scenery")!.Children.Select(n => n.Get<MeshView>()!), v => v.Far != null);
        var (near, far) = (view.Mesh!, view.Far!);
        Assert.InRange(far.VertexCount, 1, near.VertexCount * 4 / 5);
        var (nearMin, nearMax) = Extent(near);
        var (farMin, farMax) = Extent(far);
        Assert.True(Vector3.Distance(nearMin, farMin) < 0.05f && Vector3.Distance(nearMax, farMax) < 0.05f,
            $"the stand-in spans {farMin}..{farMax}, the props {nearMin}..{nearMax}");
        Assert.Contains(far.Surfaces, s => (int)s.X == (int)Surface.Lamp);
        // solid once, however often drawn
        Assert.Equal(4, solids);

        Assert.Same(near, view.MeshAt(view.FarFrom - 1));
        Assert.Same(far, view.MeshAt(view.FarFrom + 1));
        Assert.Same(near, view.MeshAt(view.FarFrom + 1, farScale: 2));
    }
}
