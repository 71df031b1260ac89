using Raylib_cs;
using PTexture = SchoolBus.Platform.Parts.Texture;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// GPU copies of the game's textures, uploaded once per texture and version; a released texture's
/// copy is dropped, and copies nobody drew for a while are freed; all of them when the scene changes.
/// </summary>
public sealed unsafe class GpuTextures : IDisposable
{
    private const int IdleFrames = 180;

    private readonly Dictionary<PTexture, (int Version, Texture2D Gpu, long Used)> cache = new(ReferenceEqualityComparer.Instance);
    // kept between sweeps
    private readonly List<PTexture> idle = new();
    private long frame;

    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The texture's GPU copy, or null when it has no picture to show.</summary>
    public Texture2D? Get(PTexture? texture)
    {
        if (texture == null) return null;
        if (cache.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            cache[texture] = entry with { Used = frame };
            return entry.Gpu;
        }
        if (cache.Remove(texture, out var stale)) Raylib.UnloadTexture(stale.Gpu);
        if (texture.IsReleased || texture.Width <= 0 || texture.Height <= 0 || texture.Pixels.Length < texture.Width * texture.Height * 4)
            return null;
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        cache[texture] = (texture.Version, gpu, frame);
        return gpu;
    }

    /// <summary>Keeps a texture's copy, if it has one, for a view that is live but not drawn this frame.</summary>
    public void Keep(PTexture? texture)
    {
        if (texture != null && cache.TryGetValue(texture, out var entry)) cache[texture] = entry with { Used = frame };
    }

    /// <summary>Call once a frame after drawing.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % IdleFrames != 0) return;
        IdleSweep.Run(cache, idle, frame, IdleFrames, static e => e.Used, static e => Raylib.UnloadTexture(e.Gpu));
    }

    /// <summary>Frees every copy, as a new scene comes in with its own textures.</summary>
    public void ReleaseAll()
    {
        foreach (var entry in cache.Values) Raylib.UnloadTexture(entry.Gpu);
        cache.Clear();
    }

    public void Dispose() => ReleaseAll();
}
