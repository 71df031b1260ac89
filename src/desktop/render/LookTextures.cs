using Raylib_cs;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// The pictures the look is made from, generated at start: the surface detail (asphalt grain and wear,
/// brick courses, paving slabs, grass in its four channels, each tiling every 4 m), the soft blob a
/// shadow is drawn with, the sun's disc and a cloud.
/// </summary>
public sealed unsafe class LookTextures : IDisposable
{
    public const int DetailSize = 256;

    // the pictures are worked out on a worker so the first frame does not wait; until they are, the
    // world is drawn without them
    private readonly Task<byte[][]> making = Task.Run(() => new[]
    {
        DetailPixels(),
        Radial(64, r => Smooth(1 - r) * Smooth(1 - r), 255, 255, 255),
        Radial(64, r => r < 0.34f ? 1f : MathF.Pow(MathF.Max(0, 1 - (r - 0.34f) / 0.66f), 2.5f) * 0.7f, 255, 248, 225),
        CloudPixels(128, 64),
    });

    private Texture2D[]? made;

    /// <summary>Asphalt, brick, paving and grass in the four channels; null until made.</summary>
    public Texture2D? Detail => Made(0);

    public Texture2D? Blob => Made(1);
    public Texture2D? Sun => Made(2);
    public Texture2D? Cloud => Made(3);

    private Texture2D? Made(int which)
    {
        if (made == null)
        {
            if (!making.IsCompleted) return null;
            var px = making.Result;
            made =
            [
                Upload(DetailSize, DetailSize, px[0], repeat: true),
                Upload(64, 64, px[1], repeat: false),
                Upload(64, 64, px[2], repeat: false),
                Upload(128, 64, px[3], repeat: false),
            ];
        }
        return made[which];
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>A steady random 0–1 for a lattice point, wrapping every <paramref name="period"/> cells so the picture tiles.</summary>
    private static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffff) / 65535f;
    }

    /// <summary>Smooth value noise over <paramref name="cells"/> cells across the tile.</summary>
    private static float Noise(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float a = Hash(x0, y0, cells, seed), b = Hash(x0 + 1, y0, cells, seed);
        float c = Hash(x0, y0 + 1, cells, seed), d = Hash(x0 + 1, y0 + 1, cells, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static byte[] DetailPixels()
    {
        const int S = DetailSize;
        var px = new byte[S * S * 4];
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float u = x / (float)S, v = y / (float)S;
                float grain = Hash(x, y, S, 1);
                // asphalt: fine grain over broad worn patches
                float asphalt = 0.5f + (grain - 0.5f) * 0.35f + (Noise(u, v, 4, 2) - 0.5f) * 0.35f + (Noise(u, v, 16, 3) - 0.5f) * 0.15f;
                // brick: courses a sixteenth of the tile high, every other one shifted by half a brick
                int course = y / 16;
                int brickX = (x + (course % 2) * 16) / 32;
                bool mortar = y % 16 < 2 || (x + (course % 2) * 16) % 32 < 2;
                float brick = mortar ? 0.78f : 0.44f + (Hash(brickX, course, 8, 4) - 0.5f) * 0.22f + (grain - 0.5f) * 0.08f;
                // paving and kerb: slabs a quarter of the tile wide with dark joints
                bool joint = x % 64 < 2 || y % 64 < 2;
                float slab = joint ? 0.22f : 0.56f + (Hash(x / 64, y / 64, 4, 5) - 0.5f) * 0.14f + (grain - 0.5f) * 0.12f;
                // grass: patches light and dark, then blades
                float grass = 0.5f + (Noise(u, v, 4, 6) - 0.5f) * 0.5f + (Noise(u, v, 32, 7) - 0.5f) * 0.3f + (grain - 0.5f) * 0.2f;
                int i = (y * S + x) * 4;
                px[i] = Byte(asphalt);
                px[i + 1] = Byte(brick);
                px[i + 2] = Byte(slab);
                px[i + 3] = Byte(grass);
            }
        return px;
    }

    private static byte[] Radial(int size, Func<float, float> alpha, byte r, byte g, byte b)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                int i = (y * size + x) * 4;
                px[i] = r;
                px[i + 1] = g;
                px[i + 2] = b;
                px[i + 3] = Byte(d >= 1 ? 0 : alpha(d));
            }
        return px;
    }

    /// <summary>A flat-bottomed heap of soft puffs.</summary>
    private static byte[] CloudPixels(int w, int h)
    {
        var px = new byte[w * h * 4];
        ReadOnlySpan<(float X, float Y, float R)> puffs = [(0.3f, 0.62f, 0.2f), (0.5f, 0.5f, 0.27f), (0.7f, 0.6f, 0.2f), (0.42f, 0.68f, 0.2f), (0.6f, 0.7f, 0.18f), (0.2f, 0.74f, 0.12f), (0.82f, 0.74f, 0.12f)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                float a = 0;
                foreach (var (px0, py0, r) in puffs)
                {
                    float dx = (u - px0) / r, dy = (v - py0) / (r * 2);
                    a = MathF.Max(a, Smooth(1 - MathF.Sqrt(dx * dx + dy * dy)));
                }
                a *= Smooth((0.86f - v) / 0.08f) * (0.8f + 0.2f * Noise(u, v, 8, 9));
                // shaded a little underneath
                float shade = 1f - 0.18f * Smooth((v - 0.45f) / 0.4f);
                int i = (y * w + x) * 4;
                px[i] = Byte(shade);
                px[i + 1] = Byte(shade);
                px[i + 2] = Byte(shade * 1.02f);
                px[i + 3] = Byte(a * 0.92f);
            }
        return px;
    }

    private static Texture2D Upload(int w, int h, byte[] pixels, bool repeat)
    {
        Texture2D gpu;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (repeat)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }
        else Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }

    public void Dispose()
    {
        if (made == null) return;
        foreach (var texture in made) Raylib.UnloadTexture(texture);
    }
}
