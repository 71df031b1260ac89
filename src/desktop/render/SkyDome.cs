using System.Numerics;
using SchoolBus.Platform;
using PMesh = SchoolBus.Platform.Parts.Mesh;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// The sky round the camera, made from the scene's <see cref="Atmosphere"/>: a dome whose colour runs
/// from the horizon's to the zenith's with a glow round the sun, the sun's disc, and a few clouds.
/// Its meshes are centred on the eye and rebuilt only when the atmosphere changes.
/// </summary>
public sealed class SkyDome
{
    public const float Radius = 60f;
    private const int Rings = 12, Segments = 32;
    private const float BelowHorizon = -0.35f;

    private Atmosphere? builtFor;
    private (Vector3, Color, Color, Color, float) builtValues;

    public PMesh Dome { get; private set; } = new() { Name = "sky" };
    public PMesh Sun { get; private set; } = new() { Name = "sun" };
    public PMesh Clouds { get; private set; } = new() { Name = "clouds" };

    /// <summary>Rebuilds the meshes if <paramref name="air"/> is not what they were made for.</summary>
    public void Follow(Atmosphere air)
    {
        var values = (air.SunDirection, air.Zenith, air.Horizon, air.SunColor, air.Cloudiness);
        if (air == builtFor && values == builtValues) return;
        builtFor = air;
        builtValues = values;
        var toSun = -Vector3.Normalize(air.SunDirection);
        Dome = BuildDome(air, toSun);
        Sun = Billboard("sun", toSun * (Radius * 0.9f), 5.5f, 5.5f, Color.White);
        Clouds = BuildClouds(air);
    }

    /// <summary>The sky's colour looking along <paramref name="direction"/>.</summary>
    public static Color ColorAt(Atmosphere air, Vector3 direction, Vector3 toSun)
    {
        float up = direction.Y;
        Color c = up >= 0 ? Mix(air.Horizon, air.Zenith, MathF.Pow(up, 0.6f)) : Mix(air.Horizon, air.Horizon.Scaled(0.82f), MathF.Min(-up * 4, 1));
        float glow = MathF.Pow(MathF.Max(Vector3.Dot(direction, toSun), 0), 6) * 0.45f;
        return Mix(c, air.SunColor, glow);
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1);

    private static PMesh BuildDome(Atmosphere air, Vector3 toSun)
    {
        var m = new PMesh { Name = "sky" };
        for (int ring = 0; ring <= Rings; ring++)
        {
            // rings closer together near the horizon, where the colour changes fastest
            float t = ring / (float)Rings;
            float elevation = BelowHorizon + (MathF.PI / 2 - BelowHorizon) * t * t;
            for (int s = 0; s <= Segments; s++)
            {
                float a = MathF.Tau * s / Segments;
                var d = new Vector3(MathF.Cos(elevation) * MathF.Cos(a), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(a));
                m.AddVertex(d * Radius, -d, ColorAt(air, d, toSun));
            }
        }
        for (int ring = 0; ring < Rings; ring++)
            for (int s = 0; s < Segments; s++)
            {
                int a = ring * (Segments + 1) + s, b = a + 1, c = a + Segments + 1, d = c + 1;
                m.AddTriangle(a, c, b);
                m.AddTriangle(b, c, d);
            }
        return m;
    }

    private static PMesh BuildClouds(Atmosphere air)
    {
        var m = new PMesh { Name = "clouds" };
        int count = (int)MathF.Round(Math.Clamp(air.Cloudiness, 0, 1) * 14);
        var tint = Mix(Color.White, air.SunColor, 0.35f);
        for (int i = 0; i < count; i++)
        {
            // a steady scatter: the golden angle round, a spread of heights low over the horizon
            float azimuth = i * 2.39996f + 0.7f;
            float elevation = 0.06f + 0.22f * ((i * 7 % 11) / 10f);
            var d = new Vector3(MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));
            float w = 14f + 10f * ((i * 5 % 7) / 6f);
            Billboard(m, d * (Radius * 0.85f), w, w * 0.5f, tint);
        }
        return m;
    }

    private static PMesh Billboard(string name, Vector3 at, float width, float height, Color color)
    {
        var m = new PMesh { Name = name };
        Billboard(m, at, width, height, color);
        return m;
    }

    /// <summary>A quad at <paramref name="at"/> facing the dome's centre, upright.</summary>
    private static void Billboard(PMesh m, Vector3 at, float width, float height, Color color)
    {
        var toward = -Vector3.Normalize(at);
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toward)) * (width / 2);
        if (!float.IsFinite(side.X)) side = Vector3.UnitX * (width / 2);
        var up = Vector3.Normalize(Vector3.Cross(toward, side)) * (height / 2);
        int a = m.AddVertex(at - side - up, toward, color, new Vector2(0, 1));
        int b = m.AddVertex(at + side - up, toward, color, new Vector2(1, 1));
        int c = m.AddVertex(at + side + up, toward, color, new Vector2(1, 0));
        int d = m.AddVertex(at - side + up, toward, color, new Vector2(0, 0));
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
    }
}
