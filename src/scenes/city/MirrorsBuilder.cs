using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Scenes.City;

/// <summary>
/// Two side mirrors at the picture's left and right edges, each the road behind seen from its side of the
/// bus, drawn small and low; and the rear view alone at the top centre in the driver's seat. They keep
/// their size at every UI scale, and each moves to its next spot when what grows around it, or the
/// on-screen controls, would lie on it.
/// </summary>
public static class MirrorsBuilder
{
    private static readonly Vector2 Side = new(130, 74), RearSize = new(150, 50);
    private static readonly Color Rim = Color.Rgb(24, 26, 32);

    public static MirrorSet Build(Scene scene, Node canvas, BusRig bus)
    {
        var root = canvas.AddChild("Mirrors");
        root.Add(new UiRect { Stretch = true });
        var set = root.Add(new MirrorSet { Bus = bus.Root });
        // the eyes ride on the bus, at its front corners, looking back a little outwards
        set.Sides.Add(Mirror(root, "LeftMirror", new Vector2(0f, 0.5f), Side, Eye(bus, "LeftMirrorEye", new Vector3(-1.6f, 2.3f, 4.6f), 186)));
        set.Sides.Add(Mirror(root, "RightMirror", new Vector2(1f, 0.5f), Side, Eye(bus, "RightMirrorEye", new Vector3(1.6f, 2.3f, 4.6f), 174)));
        // at the edge, then lower down it, then in beside the gauges or the pedals
        set.SideSpots.Add([new(16, 40), new(16, 150), new(290, -40), new(290, 150)]);
        set.SideSpots.Add([new(-16, 40), new(-16, 150), new(-210, -40), new(-210, 20)]);
        set.Rear = Mirror(root, "RearView", UiKit.Top, RearSize, Eye(bus, "RearViewEye", new Vector3(0, 2.6f, -5.8f), 180));
        // under the guide, wherever the UI scale has put its foot
        set.RearSpots.AddRange([new(0, 194), new(0, 236), new(0, 284), new(0, 330)]);
        return set;
    }

    private static Node Eye(BusRig bus, string name, Vector3 at, float yaw)
    {
        var eye = bus.Root.AddChild(name);
        eye.LocalPosition = at;
        eye.LocalRotation = Euler.Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f);
        return eye;
    }

    private static Node Mirror(Node root, string name, Vector2 anchor, Vector2 size, Node eye)
    {
        var frame = UiKit.Panel(root, name, anchor, size + new Vector2(8, 8), Rim, rounding: 12);
        frame.Require<Picture>().BlocksPointer = false;
        var glass = UiKit.Box(frame, "Glass", UiKit.Centre, size);
        glass.Add(new WorldInset
        {
            Eye = eye,
            FieldOfView = 32,
            Near = 0.3f,
            // the next eighty metres behind, drawn every third frame, each mirror in a frame of its own:
            // a picture this small shows no judder at twenty a second
            Far = 80,
            PixelHeight = 64,
            Mirrored = true,
            Background = CityMap.SkyColor,
            Every = 3,
        });
        frame.Hide();
        return frame;
    }
}
