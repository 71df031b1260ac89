using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>A decoded picture: RGBA bytes, row by row from the top.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? rgba = null)
    {
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped when the pixels change, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }
    public bool IsReleased { get; private set; }

    /// <summary>Decodes PNG or JPEG bytes into this texture, which takes the picture's size. False if not a picture.</summary>
    public bool Decode(byte[] bytes)
    {
        if (!ImageDecoder.TryDecode(bytes, out int w, out int h, out var rgba)) return false;
        Width = w;
        Height = h;
        Pixels = rgba;
        Version++;
        return true;
    }

    /// <summary>Frees the texture; the renderer drops its GPU copy.</summary>
    public void Release()
    {
        IsReleased = true;
        Version++;
    }
}

/// <summary>A rectangle of a texture, with a pivot and a scale in pixels per unit.</summary>
public sealed record Sprite(Texture Texture, float X, float Y, float Width, float Height, Vector2 Pivot, float PixelsPerUnit)
{
    /// <summary>A sprite covering the whole texture, pivot at the centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 128) =>
        new(texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f), pixelsPerUnit);
}

/// <summary>Triangles with per-vertex colour and normal, kept on the CPU; renderers upload them once.</summary>
public sealed class Mesh
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Color> Colors { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<int> Indices { get; } = new();

    /// <summary>Per vertex, what it is made of (x, a <see cref="Platform.Surface"/>) and a steady random 0–1 (y); may be shorter than the rest, then the rest are plain.</summary>
    public List<Vector2> Surfaces { get; } = new();
    public string Name { get; init; } = "mesh";

    /// <summary>Bumped when the geometry changes after upload.</summary>
    public int Version { get; private set; }
    public void Touch() => Version++;

    private (int Version, int Vertices, Vector3 Center, float Radius)? bounds;

    /// <summary>A sphere holding every vertex, in the mesh's own space; renderers skip what lies outside the view.</summary>
    public (Vector3 Center, float Radius) Bounds
    {
        get
        {
            if (bounds is { } b && b.Version == Version && b.Vertices == Positions.Count) return (b.Center, b.Radius);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Positions)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var center = Positions.Count == 0 ? Vector3.Zero : (min + max) / 2;
            float radius = 0;
            foreach (var p in Positions) radius = MathF.Max(radius, Vector3.DistanceSquared(p, center));
            radius = MathF.Sqrt(radius);
            bounds = (Version, Positions.Count, center, radius);
            return (center, radius);
        }
    }

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }
}

/// <summary>Draws a mesh at its node's world transform.</summary>
public sealed class MeshView : Part
{
    public Mesh? Mesh { get; set; }
    public Texture? Texture { get; set; }
    public Color Tint { get; set; } = Color.White;
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The look-up name of the shader it draws with ("Lit" by default). "Decal" is laid over what is
    /// already drawn, darkening by its colours' alpha; "BlobShadow" is a decal the window leaves out
    /// where it draws real shadows; "ShadowOnly" is drawn only into the sun's shadow map; "Glow" adds its
    /// colours as light, and only at dusk.
    /// </summary>
    public string Shader { get; set; } = "Lit";

    /// <summary>
    /// A plainer stand-in for <see cref="Mesh"/> (fewer sides to a pole, no undersides), drawn in its
    /// place while all of the mesh lies farther off than <see cref="FarFrom"/> metres.
    /// </summary>
    public Mesh? Far { get; set; }

    public float FarFrom { get; set; }

    /// <summary>The mesh to draw while the nearest of it is <paramref name="nearest"/> metres off, the stand-in's distance scaled by <paramref name="farScale"/>.</summary>
    public Mesh? MeshAt(float nearest, float farScale = 1) => Far != null && nearest > FarFrom * farScale ? Far : Mesh;
}

/// <summary>A sprite drawn in the 3D world as an upright quad.</summary>
public sealed class SpriteView : Part
{
    public Sprite? Sprite { get; set; }
    public bool Enabled { get; set; } = true;
    public string Shader { get; set; } = "Lit";
}

/// <summary>A camera. The live camera with the highest depth draws the 3D view.</summary>
public sealed class ViewCamera : Part
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;
    public int Depth { get; set; }
    public bool Enabled { get; set; } = true;
    public Color Background { get; set; } = Color.Rgb(150, 200, 240);

    /// <summary>The camera that draws, and hears: live, and highest depth first; null when none is.</summary>
    public static ViewCamera? Live(IReadOnlyList<ViewCamera> cameras)
    {
        ViewCamera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Enabled && c.IsAttached && c.Node.ActiveInTree && (best == null || c.Depth > best.Depth)) best = c;
        }
        return best;
    }
}
