using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Score;
using static SchoolBus.Scenes.Bus.BusShape;

namespace SchoolBus.Scenes.Bus;

/// <summary>The bus's indicator lamps, amber at each corner, and the script that blinks them.</summary>
public static class IndicatorLamps
{
    private static readonly Color Amber = Color.Rgb(255, 170, 30);

    public static Indicators Build(BusRig bus)
    {
        var lamp = new MeshBuilder("indicator lamp").Box(Vector3.Zero, new Vector3(0.34f, 0.3f, 0.12f), Amber).Mesh;
        List<Node> Side(string name, float x) =>
        [
            Lamp(bus.Root, name + "Front", lamp, new Vector3(x, 1.5f, Front + 0.04f)),
            Lamp(bus.Root, name + "Rear", lamp, new Vector3(x, 1.7f, Rear - 0.04f)),
        ];
        var left = Side("IndicatorLeft", -(BusShape.Side - 0.2f));
        var right = Side("IndicatorRight", BusShape.Side - 0.2f);
        return bus.Root.Add(new Indicators { Drive = bus.Drive, LeftLamps = left, RightLamps = right });
    }

    private static Node Lamp(Node root, string name, Mesh mesh, Vector3 at)
    {
        var node = root.AddChild(name);
        node.LocalPosition = at;
        node.Add(new MeshView { Mesh = mesh });
        return node;
    }
}
