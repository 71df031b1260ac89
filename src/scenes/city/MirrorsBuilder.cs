using System.Numerics;
using SchoolBus.Level;
using SchoolBus.Platform;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Scenes.City;

/// <summary>
/// Two side mirrors under the guide, each the road behind seen from its side of the bus, drawn small and
/// low; and the rear view between them in the driver's seat. They keep their place at every UI scale
/// beside what grows around them.
/// </summary>
public static class MirrorsBuilder
{
    private static readonly Vector2 Side = new(130, 74), RearSize = new(150, 50);
    private static readonly Color Rim = Color.Rgb(24, 26, 32);

    public static MirrorSet Build(Scene scene, Node canvas, BusRig bus)
    {
        var root = canvas.AddChild("Mirrors");
        root.Add(new UiRect { Stretch = true, FollowsUiScale = true });
        var set = root.Add(new MirrorSet { Bus = bus.Root });
        // the eyes ride on the bus, at its front corners, looking back a little outwards
        set.Sides.Add(Mirror(root, "LeftMirror", new Vector2(-76, 194), Side, Eye(bus, "LeftMirrorEye", new Vector3(-1.6f, 2.3f, 4.6f), 186)));
        set.Sides.Add(Mirror(root, "RightMirror", new Vector2(76, 194), Side, Eye(bus, "RightMirrorEye", new Vector3(1.6f, 2.3f, 4.6f), 174)));
        set.Rear = Mirror(root, "RearView", new Vector2(0, 274), RearSize, Eye(bus, "RearViewEye", new Vector3(0, 2.6f, -5.8f), 180));
        return set;
    }

    private static Node Eye(BusRig bus, string name, Vector3 at, float yaw)
    {
        var eye = bus.Root.AddChild(name);
        eye.LocalPosition = at;
        eye.LocalRotation = Euler.Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.06f);
        return eye;
    }

    private static Node Mirror(Node root, string name, Vector2 at, Vector2 size, Node eye)
    {
        var frame = UiKit.Panel(root, name, UiKit.Top, size + new Vector2(8, 8), Rim, at, 12);
        frame.Require<Picture>().BlocksPointer = false;
        var glass = UiKit.Box(frame, "Glass", UiKit.Centre, size);
        glass.Add(new WorldInset
        {
            Eye = eye,
            FieldOfView = 32,
            Near = 0.3f,
            // the next hundred metres behind, drawn every other frame: half the cost for a picture this small
            Far = 110,
            PixelHeight = 64,
            Mirrored = true,
            Background = CityMap.SkyColor,
            Every = 2,
        });
        frame.Hide();
        return frame;
    }
}
