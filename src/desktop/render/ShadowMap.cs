using System.Numerics;
using Raylib_cs;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// The sun's shadow map: a depth picture of what casts a shadow, seen along the sunlight over a square
/// of ground round the camera. Made on first use (only High draws it).
/// </summary>
public sealed unsafe class ShadowMap : IDisposable
{
    public const int Size = 1536;

    /// <summary>Metres of ground the map covers, side to side, and how far back along the light it starts.</summary>
    public const float Span = 120f, Reach = 160f;

    /// <summary>How far the ground the map covers may have moved before it is drawn anew whatever the frame.</summary>
    public const float Drift = 4f;

    private RenderTexture2D target;
    private bool made;

    public Texture2D Depth => target.Depth;

    public Vector2 Texel => new(1f / Size, 1f / Size);

    /// <summary>
    /// Starts drawing casters into the map, centred on <paramref name="center"/> (drawing space);
    /// returns the matrix from drawing space to the map's [0,1] cube.
    /// </summary>
    public Matrix4x4 Begin(Vector3 center, Vector3 sunDirection)
    {
        if (!made) Make();
        // snap the centre to whole texels so the shadows' edges do not crawl as the camera moves
        float texel = Span / Size;
        center = new Vector3(MathF.Round(center.X / texel) * texel, MathF.Round(center.Y / texel) * texel, MathF.Round(center.Z / texel) * texel);
        var sun = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var eye = new Camera3D(center - sun * Reach, center, up, Span, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1f, Reach * 2);
        Raylib.BeginMode3D(eye);
        // raylib keeps its matrices column-major; ours are row-vector, hence the transposes
        var view = Matrix4x4.Transpose(Rlgl.GetMatrixModelview());
        var projection = Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        var toUnit = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        // only the faces turned from the sun: half the drawing, and a lit face never shadows itself
        // (drawn mirrored, the faces turned to the sun are those GL calls the back)
        Rlgl.SetCullFace(1);
        return view * projection * toUnit;
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private void Make()
    {
        made = true;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    public void Dispose()
    {
        if (!made) return;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
    }
}
