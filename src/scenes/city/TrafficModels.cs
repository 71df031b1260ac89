using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Traffic;

namespace SchoolBus.Scenes.City;

/// <summary>
/// The few shared meshes traffic is drawn with: per body shape a paint mesh (white, tinted per car) and a
/// trim mesh (glass, tyres, lights), a few pedestrians, and the light head in each of its lit looks.
/// In each model's own space: +z forward, +y up, the origin on the ground under its middle.
/// </summary>
public static class TrafficModels
{
    private static readonly Color Glass = Color.Rgb(40, 52, 66);
    private static readonly Color Tyre = Color.Rgb(24, 24, 26);
    private static readonly Color Bumper = Color.Rgb(60, 62, 66);
    private static readonly Color Headlamp = Color.Rgb(250, 248, 225);
    private static readonly Color Taillamp = Color.Rgb(200, 30, 30);
    private static readonly Color Housing = Color.Rgb(28, 30, 32);
    private static readonly Color Off = Color.Rgb(52, 50, 46);
    private static readonly Color AmberLens = Color.Rgb(150, 96, 34);
    private static readonly Color AmberLit = Color.Rgb(255, 172, 28);
    private const float Lift = 0.28f;

    public static readonly Color[] Paints =
    [
        Color.Rgb(200, 40, 40), Color.Rgb(40, 90, 190), Color.Rgb(235, 235, 235), Color.Rgb(40, 40, 44),
        Color.Rgb(150, 156, 164), Color.Rgb(30, 130, 80), Color.Rgb(240, 200, 60), Color.Rgb(110, 60, 140),
    ];

    /// <summary>Lays one box of a car: its middle and size in the car's own space, its colour, and whether it is paint.</summary>
    private delegate void CarBox(Vector3 center, Vector3 size, Color color, bool paint);

    public static (Mesh Paint, Mesh Trim) Car(int kind)
    {
        var paint = new MeshBuilder($"car {kind} paint");
        var trim = new MeshBuilder($"car {kind} trim");
        Shape(kind, (center, size, color, isPaint) => (isPaint ? paint : trim).Box(center, size, color));
        return (paint.Mesh, trim.Mesh);
    }

    /// <summary>A car of <paramref name="kind"/> standing at <paramref name="foot"/>, turned <paramref name="yaw"/>, painted in with the rest of <paramref name="mesh"/>.</summary>
    public static void Parked(MeshBuilder mesh, int kind, Vector3 foot, float yaw, Color body)
    {
        var rot = Euler.Yaw(yaw);
        Shape(kind, (center, size, color, isPaint) => mesh.Box(foot + Vector3.Transform(center, rot), size, isPaint ? body : color, yaw));
    }

    private static void Shape(int kind, CarBox box)
    {
        var size = CarKinds.Sizes[kind];
        float w = size.X, h = size.Y, l = size.Z;
        if (kind == CarKinds.Van)
        {
            box(new Vector3(0, Lift + (h - Lift) / 2, -0.35f), new Vector3(w, h - Lift, l - 0.7f), Color.White, true);
            box(new Vector3(0, Lift + 0.45f, l / 2 - 0.4f), new Vector3(w, 0.9f, 0.8f), Color.White, true);
            box(new Vector3(0, Lift + 1.3f, l / 2 - 0.72f), new Vector3(w - 0.12f, 0.6f, 0.08f), Glass, false);
            foreach (float s in new[] { -1f, 1f })
                box(new Vector3(s * w / 2, Lift + 1.3f, l / 2 - 1.25f), new Vector3(0.04f, 0.55f, 0.9f), Glass, false);
        }
        else
        {
            float cabin = kind == CarKinds.Hatchback ? 0.62f : 0.5f;
            float back = kind == CarKinds.Hatchback ? -l * 0.2f + 0.05f : -0.25f;
            box(new Vector3(0, Lift + 0.33f, 0), new Vector3(w, 0.66f, l), Color.White, true);
            box(new Vector3(0, h - 0.03f, back), new Vector3(w - 0.24f, 0.06f, l * cabin - 0.2f), Color.White, true);
            box(new Vector3(0, Lift + 0.66f + (h - Lift - 0.69f) / 2, back), new Vector3(w - 0.2f, h - Lift - 0.69f, l * cabin), Glass, false);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            foreach (float z in new[] { l / 2 - 0.85f, -l / 2 + 0.8f })
                box(new Vector3(s * (w / 2 - 0.12f), 0.32f, z), new Vector3(0.26f, 0.64f, 0.64f), Tyre, false);
            box(new Vector3(s * (w / 2 - 0.3f), Lift + 0.45f, l / 2 + 0.01f), new Vector3(0.34f, 0.16f, 0.04f), Headlamp, false);
            box(new Vector3(s * (w / 2 - 0.25f), Lift + 0.5f, -l / 2 - 0.01f), new Vector3(0.3f, 0.16f, 0.04f), Taillamp, false);
        }
        box(new Vector3(0, Lift + 0.1f, l / 2 + 0.02f), new Vector3(w - 0.1f, 0.18f, 0.06f), Bumper, false);
        box(new Vector3(0, Lift + 0.1f, -l / 2 - 0.02f), new Vector3(w - 0.1f, 0.18f, 0.06f), Bumper, false);
        Indicators(box, kind, -1, AmberLens, 0);
        Indicators(box, kind, 1, AmberLens, 0);
    }

    /// <summary>
    /// One side's indicators lit (<paramref name="side"/> −1 left, 1 right), to lay over the car's own
    /// lenses; drawn unlit, so they glow.
    /// </summary>
    public static Mesh Indicator(int kind, int side)
    {
        var m = new MeshBuilder($"car {kind} indicator {(side < 0 ? "left" : "right")}");
        Indicators((center, size, color, _) => m.Box(center, size, color), kind, side, AmberLit, 0.015f);
        return m.Mesh;
    }

    /// <summary>An amber lamp at the front and the rear corner of one side, wrapping round it so it shows from the side too.</summary>
    private static void Indicators(CarBox box, int kind, int side, Color color, float grow)
    {
        var size = CarKinds.Sizes[kind];
        float w = size.X, l = size.Z;
        var lamp = new Vector3(0.14f, 0.14f, 0.28f) + new Vector3(grow * 2);
        box(new Vector3(side * (w / 2 - 0.05f), Lift + 0.45f, l / 2 - 0.1f), lamp, color, false);
        box(new Vector3(side * (w / 2 - 0.05f), Lift + 0.5f, -l / 2 + 0.1f), lamp, color, false);
    }

    /// <summary>A grown-up on foot, in one of a few sets of clothes.</summary>
    public static Mesh Person(int look)
    {
        Color[] shirts = [Color.Rgb(200, 70, 60), Color.Rgb(60, 110, 190), Color.Rgb(230, 190, 60), Color.Rgb(70, 150, 90)];
        Color[] skins = [Color.Rgb(232, 190, 160), Color.Rgb(150, 100, 70)];
        var legs = look % 2 == 0 ? Color.Rgb(40, 50, 80) : Color.Rgb(70, 64, 58);
        var m = new MeshBuilder($"pedestrian {look}");
        m.Box(new Vector3(-0.1f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f), legs);
        m.Box(new Vector3(0.1f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f), legs);
        m.Box(new Vector3(0, 1.14f, 0), new Vector3(0.44f, 0.62f, 0.26f), shirts[look % shirts.Length]);
        m.Box(new Vector3(0, 1.6f, 0), new Vector3(0.22f, 0.26f, 0.22f), skins[look / 2 % skins.Length]);
        return m.Mesh;
    }

    /// <summary>
    /// A light head, its lamps on its +z face (which faces the traffic it controls), with the walk light
    /// below it showing to both kerbs. Drawn unlit, so lamps glow. Looks: 0 green, 1 amber, 2 red, 3 red with walk.
    /// </summary>
    public static Mesh Head(int look)
    {
        var m = new MeshBuilder($"light head {look}");
        m.Box(Vector3.Zero, new Vector3(0.36f, 1.0f, 0.26f), Housing);
        Color[] lit = [Color.Rgb(60, 230, 100), Color.Rgb(255, 170, 30), Color.Rgb(250, 40, 30)];
        int on = look == 3 ? 2 : look;
        for (int k = 0; k < 3; k++)
            m.Box(new Vector3(0, -0.3f + 0.3f * k, 0.14f), new Vector3(0.22f, 0.22f, 0.04f), k == on ? lit[k] : Off);
        m.Box(new Vector3(0, -1.05f, 0), new Vector3(0.3f, 0.4f, 0.3f), Housing);
        var walk = look == 3 ? Color.Rgb(90, 240, 120) : Color.Rgb(240, 60, 40);
        foreach (float s in new[] { -1f, 1f })
            m.Box(new Vector3(s * 0.16f, -1.05f, 0), new Vector3(0.03f, 0.26f, 0.2f), walk);
        return m.Mesh;
    }
}
