using System.Numerics;
using SchoolBus.Menus;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Menus;

/// <summary>
/// The 3D street behind the menus: a road lined with houses, shops and the school, children at a stop,
/// and a yellow school bus, seen by a camera that circles the bus.
/// </summary>
public static class MenuBackdrop
{
    public static readonly Color Sky = Color.Rgb(132, 196, 240);
    private static readonly Color Grass = Color.Rgb(98, 168, 78);
    private static readonly Color Asphalt = Color.Rgb(64, 66, 72);
    private static readonly Color Pavement = Color.Rgb(186, 182, 172);
    private static readonly Color Paint = Color.Rgb(240, 240, 236);
    private static readonly Color Glass = Color.Rgb(150, 200, 230);
    private static readonly Color DarkGlass = Color.Rgb(70, 96, 120);
    private static readonly Color BusYellow = Color.Rgb(255, 190, 30);
    private static readonly Color Rubber = Color.Rgb(28, 28, 30);

    /// <summary>Where the bus stands; the camera circles it.</summary>
    public static readonly Vector3 BusSpot = new(2.6f, 0, 0);

    /// <summary>Builds the street and the circling camera; returns the camera node, which carries the audio source.</summary>
    /// <param name="lookAside">Degrees the camera looks past the bus, so the bus sits beside the screen's buttons.</param>
    public static Node Build(Scene scene, float degreesPerSecond, float startDegrees, float lookAside = 0)
    {
        var root = scene.AddRoot("Backdrop");
        root.Add(City.TimeOfDay.At(City.TimeOfDay.Hour.Morning));
        Street().Attach(root, "Street");
        Buildings().Attach(root, "Buildings");
        FarBuildings().Attach(root, "FarBuildings");
        var bus = Bus().Attach(root, "Bus");
        bus.LocalPosition = BusSpot;
        bus.Add(new ShadowCaster { Footprint = new Vector2(2.9f, 10.6f), Offset = new Vector3(0, 0, -0.3f), Strength = 0.6f });

        var camera = scene.AddRoot("MainCam");
        camera.Add(new ViewCamera { Background = Sky, FieldOfView = 55, Far = 400 });
        camera.Add(new AudioEmitter());
        camera.Add(new MenuCameraOrbit
        {
            Center = BusSpot + new Vector3(0, 1.6f, 0),
            Radius = 17,
            Height = 5.5f,
            DegreesPerSecond = degreesPerSecond,
            StartDegrees = startDegrees,
            LookAside = lookAside,
        });
        return camera;
    }

    private static MeshBuilder Street()
    {
        var m = new MeshBuilder("menu street") { OnGround = true };
        using (m.MadeOf(Surface.Grass)) m.Ground(new Vector3(0, -0.02f, 0), 260, 260, Grass);
        using (m.MadeOf(Surface.Asphalt))
        {
            m.Ground(new Vector3(0, 0, 0), 10, 260, Asphalt);
            m.Ground(new Vector3(0, 0, 52), 260, 10, Asphalt);
            m.Ground(new Vector3(0, 0, -52), 260, 10, Asphalt);
        }
        using var kerb = m.MadeOf(Surface.Kerb);
        foreach (float side in new[] { -1f, 1f })
        {
            m.Box(new Vector3(side * 6.5f, 0.08f, 0), new Vector3(3, 0.16f, 260), Pavement);
            m.Box(new Vector3(0, 0.08f, 52 + side * 6.5f), new Vector3(260, 0.16f, 3), Pavement);
            m.Box(new Vector3(0, 0.08f, -52 + side * 6.5f), new Vector3(260, 0.16f, 3), Pavement);
        }
        m.Surface = Surface.Plain;
        for (float z = -125; z < 125; z += 6) m.Ground(new Vector3(0, 0.01f, z), 0.25f, 3, Paint);
        for (int i = 0; i < 6; i++) m.Ground(new Vector3(-3.75f + i * 1.5f, 0.01f, -14), 0.8f, 3.2f, Paint);

        // the bus stop: shelter, sign and three children waiting
        m.Box(new Vector3(7.4f, 1.3f, 15), new Vector3(0.1f, 2.6f, 3.6f), Glass);
        m.Box(new Vector3(6.6f, 2.65f, 15), new Vector3(1.8f, 0.12f, 3.8f), Color.Rgb(40, 110, 190));
        m.Cylinder(new Vector3(5.6f, 1.4f, 12.5f), 0.06f, 2.8f, Color.Rgb(120, 120, 126), 6);
        m.Box(new Vector3(5.6f, 2.9f, 12.5f), new Vector3(0.08f, 0.6f, 0.6f), Color.Rgb(220, 40, 40));
        Child(m, new Vector3(6.4f, 0.16f, 13.6f), Color.Rgb(220, 70, 70));
        Child(m, new Vector3(6.5f, 0.16f, 14.6f), Color.Rgb(60, 120, 220));
        Child(m, new Vector3(6.3f, 0.16f, 16.2f), Color.Rgb(90, 180, 90));

        foreach (float side in new[] { -1f, 1f })
            for (float z = -44; z <= 44; z += 11)
            {
                if (MathF.Abs(z) < 12) continue;
                Tree(m, new Vector3(side * 10.5f, 0, z));
            }
        return m;
    }

    private static void Child(MeshBuilder m, Vector3 feet, Color shirt)
    {
        m.Box(feet + new Vector3(0, 0.3f, 0), new Vector3(0.32f, 0.6f, 0.22f), Color.Rgb(50, 60, 110));
        m.Box(feet + new Vector3(0, 0.85f, 0), new Vector3(0.4f, 0.5f, 0.26f), shirt);
        m.Box(feet + new Vector3(0, 1.28f, 0), new Vector3(0.28f, 0.3f, 0.28f), Color.Rgb(236, 190, 150));
        m.Box(feet + new Vector3(0, 0.9f, -0.2f), new Vector3(0.34f, 0.4f, 0.16f), Color.Rgb(250, 170, 40));
    }

    private static void Tree(MeshBuilder m, Vector3 foot)
    {
        m.Cylinder(foot + new Vector3(0, 1.1f, 0), 0.22f, 2.2f, Color.Rgb(110, 76, 48), 8);
        m.Cone(foot + new Vector3(0, 1.6f, 0), 1.9f, 3.2f, Color.Rgb(60, 140, 62));
        m.Cone(foot + new Vector3(0, 3.0f, 0), 1.4f, 2.6f, Color.Rgb(74, 158, 70));
    }

    private static readonly Color[] Walls =
    {
        Color.Rgb(214, 112, 86), Color.Rgb(236, 214, 168), Color.Rgb(120, 160, 206), Color.Rgb(196, 196, 204),
        Color.Rgb(162, 190, 130), Color.Rgb(226, 160, 96), Color.Rgb(176, 140, 196), Color.Rgb(240, 236, 226),
    };

    private static MeshBuilder Buildings()
    {
        var m = new MeshBuilder("menu buildings") { OnGround = true };
        // the school: long, low, brick red with a white band and a flag
        Building(m, new Vector3(-25, 0, 2), new Vector3(12, 8, 26), Color.Rgb(176, 70, 52), Color.Rgb(230, 226, 214));
        m.Box(new Vector3(-18.9f, 1.4f, 2), new Vector3(0.2f, 2.8f, 3.2f), Color.Rgb(90, 60, 40));
        m.Cylinder(new Vector3(-17, 4.5f, 12), 0.08f, 9, Color.Rgb(210, 210, 214), 6);
        m.Box(new Vector3(-17, 8.3f, 12.8f), new Vector3(0.05f, 1, 1.6f), Color.Rgb(40, 90, 200));

        int w = 0;
        foreach (float side in new[] { -1f, 1f })
        {
            float z = -46;
            float[] heights = side < 0 ? new[] { 18f, 11f, 24f, 0f, 0f, 14f, 9f, 20f } : new[] { 12f, 22f, 9f, 16f, 10f, 26f, 13f, 17f };
            foreach (float h in heights)
            {
                float depth = 10 + (w % 3) * 2;
                if (h > 0) Building(m, new Vector3(side * (23 + depth / 2), 0, z + 5), new Vector3(depth, h, 10), Walls[w % Walls.Length], Color.Rgb(90, 90, 96));
                z += 11.5f;
                w++;
            }
        }
        return m;
    }

    /// <summary>The blocks across the two side streets, in a mesh of their own to stay within 16-bit indices.</summary>
    private static MeshBuilder FarBuildings()
    {
        var m = new MeshBuilder("menu far buildings") { OnGround = true };
        for (int i = 0; i < 10; i++)
        {
            float x = -60 + i * 13;
            Building(m, new Vector3(x, 0, 66), new Vector3(10, 14 + (i * 7) % 18, 12), Walls[(i + 3) % Walls.Length], Color.Rgb(90, 90, 96));
            Building(m, new Vector3(x + 4, 0, -66), new Vector3(10, 12 + (i * 5) % 20, 12), Walls[(i + 5) % Walls.Length], Color.Rgb(90, 90, 96));
        }
        return m;
    }

    /// <summary>A block with a roof slab and rows of windows on its four walls.</summary>
    private static void Building(MeshBuilder m, Vector3 foot, Vector3 size, Color wall, Color roof)
    {
        using (m.MadeOf(City.Buildings.WallSurface(wall))) m.Box(foot + new Vector3(0, size.Y / 2, 0), size, wall);
        m.Box(foot + new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), roof);
        using var glass = m.MadeOf(Surface.Glass);
        for (float y = 2; y < size.Y - 1.2f; y += 3)
        {
            for (float z = -size.Z / 2 + 1.6f; z < size.Z / 2 - 1f; z += 2.6f)
                foreach (float s in new[] { -1f, 1f })
                    m.Box(foot + new Vector3(s * size.X / 2, y, z), new Vector3(0.08f, 1.4f, 1.3f), y < 3 ? DarkGlass : Glass);
            for (float x = -size.X / 2 + 1.6f; x < size.X / 2 - 1f; x += 2.6f)
                foreach (float s in new[] { -1f, 1f })
                    m.Box(foot + new Vector3(x, y, s * size.Z / 2), new Vector3(1.3f, 1.4f, 0.08f), y < 3 ? DarkGlass : Glass);
        }
    }

    /// <summary>A school bus in its own space: +Z is its front.</summary>
    private static MeshBuilder Bus()
    {
        var m = new MeshBuilder("menu bus");
        m.Box(new Vector3(0, 1.85f, -0.3f), new Vector3(2.55f, 2.5f, 9.4f), BusYellow);
        m.Box(new Vector3(0, 3.13f, -0.3f), new Vector3(2.35f, 0.1f, 9.2f), Color.Rgb(250, 236, 190));
        m.Box(new Vector3(0, 1.25f, 5.05f), new Vector3(2.4f, 1.3f, 1.3f), BusYellow);
        m.Box(new Vector3(0, 0.62f, 5.75f), new Vector3(2.6f, 0.32f, 0.16f), Rubber);
        m.Box(new Vector3(0, 0.62f, -5.05f), new Vector3(2.6f, 0.32f, 0.16f), Rubber);
        m.Box(new Vector3(0, 1.42f, -0.3f), new Vector3(2.6f, 0.1f, 9.42f), Rubber);
        m.Box(new Vector3(0, 2.0f, -0.3f), new Vector3(2.6f, 0.06f, 9.42f), Rubber);
        for (float z = -4.0f; z < 3.6f; z += 1.1f)
            m.Box(new Vector3(0, 2.55f, z), new Vector3(2.6f, 0.75f, 0.9f), Glass);
        m.Box(new Vector3(0, 2.45f, 4.46f), new Vector3(2.2f, 0.95f, 0.06f), Glass);
        m.Box(new Vector3(0, 2.45f, -5.02f), new Vector3(1.8f, 0.8f, 0.06f), Glass);
        m.Box(new Vector3(1.29f, 1.75f, 3.7f), new Vector3(0.06f, 2.1f, 1.0f), DarkGlass);
        m.Box(new Vector3(-1.33f, 2.1f, 3.6f), new Vector3(0.05f, 0.45f, 0.45f), Color.Rgb(220, 40, 40));
        foreach (float x in new[] { -0.85f, 0.85f })
        {
            m.Box(new Vector3(x, 1.3f, 5.72f), new Vector3(0.4f, 0.25f, 0.05f), Color.Rgb(255, 250, 220));
            m.Box(new Vector3(x, 3.05f, 4.5f), new Vector3(0.3f, 0.18f, 0.05f), Color.Rgb(240, 60, 40));
        }
        var axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (float x in new[] { -1.18f, 1.18f })
            foreach (float z in new[] { 3.55f, -3.0f })
            {
                m.Cylinder(new Vector3(x, 0.52f, z), 0.52f, 0.36f, Rubber, 14, axle);
                m.Cylinder(new Vector3(x * 1.02f, 0.52f, z), 0.24f, 0.38f, Color.Rgb(170, 170, 176), 10, axle);
            }
        return m;
    }
}
