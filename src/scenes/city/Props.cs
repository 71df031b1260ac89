using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.City;

/// <summary>Small things that make streets and parks look lived in: trees, benches, shelters, fences, cars.</summary>
public static class Props
{
    public static readonly Color Trunk = Color.Rgb(110, 78, 52);
    public static readonly Color[] Leaves = { Color.Rgb(60, 130, 60), Color.Rgb(80, 150, 62), Color.Rgb(48, 112, 70), Color.Rgb(100, 160, 70) };
    public static readonly Color Wood = Color.Rgb(150, 104, 64);
    public static readonly Color Metal = Color.Rgb(84, 90, 98);

    public static void Tree(CityKit kit, Vector3 foot, float scale = 1f)
    {
        var leaves = Leaves[kit.Random.Next(Leaves.Length)];
        float h = (2.6f + (float)kit.Random.NextDouble() * 1.4f) * scale;
        bool conifer = kit.Random.Next(3) == 0;
        int turn = conifer ? 0 : kit.Random.Next(90), upperTurn = conifer ? 0 : kit.Random.Next(90);
        kit.Prop(foot, mesh =>
        {
            mesh.Cylinder(foot + new Vector3(0, h / 2, 0), 0.22f * scale, h, Trunk, 7);
            if (conifer)
            {
                mesh.Cone(foot + new Vector3(0, h * 0.6f, 0), 2.0f * scale, 5.5f * scale, leaves.Scaled(0.85f), 9);
            }
            else
            {
                mesh.Box(foot + new Vector3(0, h + 1.2f * scale, 0), new Vector3(3.4f, 2.6f, 3.4f) * scale, leaves, turn);
                mesh.Box(foot + new Vector3(0, h + 2.4f * scale, 0), new Vector3(2.4f, 1.6f, 2.4f) * scale, leaves.Scaled(1.1f), upperTurn);
            }
        });
        kit.Blob(foot, 2.3f * scale);
        kit.CastBox(foot + new Vector3(0, h / 2, 0), new Vector3(0.4f, h, 0.4f) * new Vector3(scale, 1, scale));
        kit.CastBox(foot + new Vector3(0, h + 1.6f * scale, 0), new Vector3(3f, 3.4f, 3f) * scale, 45);
        // the whole trunk is solid, so a camera keeps clear of it as the bus does
        float girth = 0.5f * MathF.Max(1, scale * 0.8f);
        kit.Solid(foot + new Vector3(0, h / 2, 0), new Vector3(girth, h, girth), name: "Tree");
    }

    public static void Bench(CityKit kit, Vector3 foot, float yaw)
    {
        var mesh = kit.At(foot);
        var rot = Euler.Yaw(yaw);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        mesh.Box(P(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), Wood, yaw);
        mesh.Box(P(0, 0.8f, -0.25f), new Vector3(1.8f, 0.35f, 0.06f), Wood, yaw);
        mesh.Box(P(-0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Metal, yaw);
        mesh.Box(P(0.75f, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.45f), Metal, yaw);
    }

    /// <summary>A bus shelter on the pavement: roof, back pane, bench and a stop sign; it faces the road along its yaw.</summary>
    public static void Shelter(CityKit kit, Vector3 foot, float yaw)
    {
        var mesh = kit.At(foot);
        var rot = Euler.Yaw(yaw);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        var frame = Color.Rgb(60, 70, 90);
        mesh.Box(P(0, 2.5f, 0), new Vector3(4.4f, 0.15f, 1.8f), Color.Rgb(40, 110, 190), yaw);
        kit.Overhang(P(0, 2.5f, 0), new Vector3(4.4f, 0.15f, 1.8f), yaw);
        mesh.Box(P(0, 1.25f, -0.8f), new Vector3(4.2f, 2.3f, 0.06f), Color.Rgb(150, 190, 210), yaw);
        foreach (float x in new[] { -2.1f, 2.1f })
        {
            mesh.Box(P(x, 1.25f, -0.8f), new Vector3(0.1f, 2.5f, 0.1f), frame, yaw);
            mesh.Box(P(x, 1.25f, 0.8f), new Vector3(0.1f, 2.5f, 0.1f), frame, yaw);
        }
        mesh.Box(P(0, 0.45f, -0.45f), new Vector3(3.2f, 0.08f, 0.45f), Wood, yaw);
        // the stop sign: a pole with a yellow plate
        mesh.Cylinder(P(2.9f, 1.5f, 0.6f), 0.06f, 3f, frame, 6);
        mesh.Box(P(2.9f, 2.8f, 0.6f), new Vector3(0.7f, 0.7f, 0.06f), UiKit.AccentYellow, yaw);
        mesh.Box(P(2.9f, 2.8f, 0.64f), new Vector3(0.4f, 0.25f, 0.02f), Color.Rgb(30, 40, 60), yaw);
        kit.Solid(P(0, 1.25f, -0.8f), new Vector3(4.4f, 2.5f, 0.3f), yaw, "Shelter");
    }

    /// <summary>A fence of posts and rails from <paramref name="from"/> to <paramref name="to"/>; solid unless told otherwise.</summary>
    public static void Fence(CityKit kit, Vector2 from, Vector2 to, Color color, float height = 1.4f, bool solid = true)
    {
        float length = Vector2.Distance(from, to);
        if (length < 0.5f) return;
        var mid = (from + to) / 2;
        var foot = new Vector3(mid.X, CityLayout.CurbHeight, mid.Y);
        var mesh = kit.At(foot);
        var dir = (to - from) / length;
        float yaw = Euler.YawOf(dir);
        mesh.Box(foot + new Vector3(0, height * 0.85f, 0), new Vector3(0.08f, 0.1f, length), color, yaw);
        mesh.Box(foot + new Vector3(0, height * 0.4f, 0), new Vector3(0.08f, 0.1f, length), color, yaw);
        for (float s = 0; s <= length + 0.01f; s += 2.5f)
        {
            var p = from + dir * s;
            mesh.Box(new Vector3(p.X, CityLayout.CurbHeight + height / 2, p.Y), new Vector3(0.12f, height, 0.12f), color.Scaled(0.85f));
        }
        if (solid) kit.Solid(foot + new Vector3(0, height / 2, 0), new Vector3(0.3f, height, length), yaw, "Fence");
    }

    /// <summary>A clipped hedge along a line, solid.</summary>
    public static void Hedge(CityKit kit, Vector2 from, Vector2 to, float height = 1.1f)
    {
        float length = Vector2.Distance(from, to);
        if (length < 0.5f) return;
        var mid = (from + to) / 2;
        var dir = (to - from) / length;
        float yaw = Euler.YawOf(dir);
        kit.SolidBox(new Vector3(mid.X, CityLayout.CurbHeight, mid.Y), new Vector3(1f, height, length), Color.Rgb(58, 112, 52), yaw, name: "Hedge");
    }

    /// <summary>A parked car: body, cabin with windows, four wheels. Solid.</summary>
    public static void Car(CityKit kit, Vector3 foot, float yaw)
    {
        var body = Buildings.Palette(kit, Color.Rgb(200, 40, 40), Color.Rgb(40, 80, 170), Color.Rgb(230, 230, 230), Color.Rgb(30, 30, 34),
            Color.Rgb(240, 190, 40), Color.Rgb(70, 140, 90), Color.Rgb(150, 150, 160));
        var rot = Euler.Yaw(yaw);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        var wheelAxis = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        kit.Prop(foot, mesh =>
        {
            mesh.Box(P(0, 0.7f, 0), new Vector3(1.8f, 0.7f, 4.2f), body, yaw);
            mesh.Box(P(0, 1.35f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f), Buildings.Glass, yaw, top: body);
            foreach (float x in new[] { -0.85f, 0.85f })
                foreach (float z in new[] { -1.35f, 1.35f })
                    mesh.Cylinder(P(x, 0.35f, z), 0.35f, 0.25f, Color.Rgb(25, 25, 25), 10, wheelAxis);
        });
        kit.Solid(P(0, 0.8f, 0), new Vector3(1.8f, 1.6f, 4.2f), yaw, "Car");
    }

    /// <summary>A flower bed: a low border with bright blooms.</summary>
    public static void FlowerBed(CityKit kit, Vector3 center, float width, float depth)
    {
        var mesh = kit.At(center);
        mesh.Box(center + new Vector3(0, 0.15f, 0), new Vector3(width, 0.3f, depth), Color.Rgb(120, 90, 70), top: Color.Rgb(90, 60, 40));
        var blooms = new[] { Color.Rgb(230, 60, 90), Color.Rgb(250, 200, 40), Color.Rgb(240, 240, 250), Color.Rgb(170, 80, 200) };
        for (float x = -width / 2 + 0.4f; x < width / 2 - 0.2f; x += 0.7f)
            for (float z = -depth / 2 + 0.4f; z < depth / 2 - 0.2f; z += 0.7f)
                mesh.Box(center + new Vector3(x, 0.42f, z), new Vector3(0.35f, 0.25f, 0.35f), blooms[kit.Random.Next(blooms.Length)]);
    }
}
