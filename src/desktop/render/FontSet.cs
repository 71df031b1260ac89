using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// The game's TTF faces, regular and bold, each rasterised at a few sizes on first use; text is drawn
/// from the nearest size at or above the one asked for, scaled and filtered. Without the font files the
/// built-in font stands in, with a log line.
/// </summary>
public sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [14, 17, 20, 24, 28, 33, 39, 46, 54, 64, 76, 90, 106, 124];

    private static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x60))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2196, 0x2197, 0x2605, 0x25B6, 0x2713, 0x2715])
        .ToArray();

    private readonly string?[] files = new string?[2];
    private readonly Font?[,] loaded = new Font?[2, Sizes.Length];

    public FontSet(ILog log)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        files[0] = Find(Path.Combine(folder, "DejaVuSans.ttf"), log);
        files[1] = Find(Path.Combine(folder, "DejaVuSans-Bold.ttf"), log) ?? files[0];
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

    private static Font Load(string file, int size)
    {
        var font = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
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
