using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>
/// What a stretch of surface is made of, carried per vertex so the renderer can add its detail (grain,
/// courses, slabs) and treat glass and lamps apart. Plain surfaces get no detail.
/// </summary>
public enum Surface
{
    Plain,
    Asphalt,
    Kerb,
    Brick,
    Render,
    Glass,
    Grass,
    Lamp,
    Concrete,
}

/// <summary>
/// The light and sky a scene is drawn under: the sun's direction and colour, the sky's light from
/// above and the ground's from below, the sky's colours from the zenith to the horizon (the fog fades
/// to the horizon's), and at dusk how many windows and whether the street lamps are lit.
/// </summary>
public sealed class Atmosphere : Part
{
    /// <summary>The way the sunlight travels, world space, pointing down.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public Color SunColor { get; set; } = Color.Rgb(255, 246, 228);

    /// <summary>How much the sun adds on a face turned straight to it, over the sky's light.</summary>
    public float SunStrength { get; set; } = 0.58f;
    public Color SkyLight { get; set; } = Color.Rgb(142, 150, 166);
    public Color GroundLight { get; set; } = Color.Rgb(104, 100, 94);
    public Color Zenith { get; set; } = Color.Rgb(86, 150, 222);
    public Color Horizon { get; set; } = Color.Rgb(190, 220, 242);

    /// <summary>0 by day, 1 at nightfall: windows light up in that share and the lamps glow.</summary>
    public float Dusk { get; set; }

    /// <summary>Share of the sky the clouds fill, 0–1.</summary>
    public float Cloudiness { get; set; } = 0.5f;
}

/// <summary>
/// Marks a node whose meshes, and those of everything under it, cast a shadow: in the sun's shadow map
/// where the window draws one, otherwise as a soft blob on the ground under the node, the
/// <see cref="Footprint"/>'s width (x) and length (z) in the node's own space.
/// </summary>
public sealed class ShadowCaster : Part
{
    public Vector2 Footprint { get; set; } = new(1, 1);

    /// <summary>Moves the blob from under the node's origin, in its own space (a bus's middle is not its origin).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>How dark the blob is at its middle, 0–1.</summary>
    public float Strength { get; set; } = 0.55f;
}
