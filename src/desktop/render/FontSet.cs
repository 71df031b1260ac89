using System.Collections.Concurrent;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// The game's TTF faces, regular and bold, each rasterised at a few sizes; text is drawn from the nearest
/// size at or above the one asked for, scaled and filtered. Without the font files the built-in font
/// stands in, with a log line. Rasterising is work for the processor alone, so it starts on worker
/// threads as the game starts (<see cref="StartRasterising"/>) and only the upload waits for first use.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    private const int GlyphPadding = 4;
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
    private static readonly string[] FaceFiles = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf"];
    private static readonly ConcurrentDictionary<(string File, int Size), Task<Raster>> Rasters = new();

    private static readonly int[] Sizes = [14, 17, 20, 24, 28, 33, 39, 46, 54, 64, 76, 90, 106, 124];

    private static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x60))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x25B6, 0x2713, 0x2715])
        .ToArray();

    private readonly string?[] files = new string?[2];
    private readonly Font?[,] loaded = new Font?[2, Sizes.Length];

    public FontSet(ILog log)
    {
        files[0] = Find(Path.Combine(Folder, FaceFiles[0]), log);
        files[1] = Find(Path.Combine(Folder, FaceFiles[1]), log) ?? files[0];
    }

    /// <summary>The face to draw <paramref name="pixels"/>-high text with, and the spacing between letters.</summary>
    public (Font Font, float Spacing) Pick(bool bold, float pixels)
    {
        int face = bold ? 1 : 0;
        string? file = files[face];
        if (file == null) return (Raylib.GetFontDefault(), MathF.Max(1, pixels / 10));
        // a loop, not a search with a lambda: every label asks twice a frame
        int slot = 0;
        while (slot < Sizes.Length - 1 && Sizes[slot] < pixels * 0.95f) slot++;
        loaded[face, slot] ??= Load(file, Sizes[slot]);
        return (loaded[face, slot]!.Value, 0);
    }

    /// <summary>Starts rasterising every face at every size on worker threads; no window is needed for it.</summary>
    public static void StartRasterising()
    {
        foreach (var face in FaceFiles)
        {
            string file = Path.Combine(Folder, face);
            if (!File.Exists(file)) continue;
            foreach (int size in Sizes) Rasters.GetOrAdd((file, size), key => Task.Run(() => Rasterise(key.File, key.Size)));
        }
    }

    /// <summary>Glyphs and their atlas in memory; a font still to be uploaded.</summary>
    private readonly record struct Raster(nint Glyphs, nint Recs, Image Atlas);

    private static Raster Rasterise(string file, int size)
    {
        var bytes = File.ReadAllBytes(file);
        fixed (byte* data = bytes)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 0);
            return new Raster((nint)glyphs, (nint)recs, atlas);
        }
    }

    private static Font Load(string file, int size)
    {
        // taken out of the cache: its atlas is freed once uploaded, so another font set rasterises afresh
        var raster = Rasters.TryRemove((file, size), out var started) ? started.GetAwaiter().GetResult() : Rasterise(file, size);
        if (raster.Glyphs == 0) return Raylib.GetFontDefault();
        var texture = Raylib.LoadTextureFromImage(raster.Atlas);
        Raylib.UnloadImage(raster.Atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = size,
            GlyphCount = Codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)raster.Recs,
            Glyphs = (GlyphInfo*)raster.Glyphs,
        };
    }

    private static string? Find(string file, ILog log)
    {
        if (File.Exists(file)) return file;
        log.Warn($"font {file} is missing; using the built-in font");
        return null;
    }

    public void Dispose()
    {
        foreach (var font in loaded)
            if (font is { } f) Raylib.UnloadFont(f);
    }
}
