using Raylib_cs;
using SchoolBus.Platform;
using SchoolBus.Platform.Ui;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// The game's TTF faces, regular and bold, rasterised on first use at each whole pixel size text is
/// drawn at, so text stays crisp at any window size. Without the font files the built-in font stands
/// in, with a log line.
/// </summary>
public sealed class FontSet : IDisposable
{
    // Resizing the window asks for many new sizes at once; beyond this many a frame, text is drawn
    // from the nearest size already there until its own is made.
    private const int LoadsPerFrame = 4;

    // A size no label has asked for in this many frames (a window size left behind) is let go.
    private const int FramesKept = 600;
    private const int SweepEvery = 120;

    private const int SmallestSize = 6, LargestSize = 400;

    private static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x60))
        .Concat(Enumerable.Range(0x100, 0x80))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2196, 0x2197, 0x2198, 0x2199, 0x2605, 0x25B6, 0x2713, 0x2715,
            0x266A, 0x21BA, 0x25A0, 0x25CF, 0x25B2, 0x25BC, 0x25C6, 0x2302, 0x2691, 0x2B22, 0x2B1F])
        .ToArray();

    private readonly string?[] files = new string?[2];
    private readonly Dictionary<(int Face, int Size), Sized> loaded = new();
    private readonly List<(int Face, int Size)> stale = new();
    private int frame, loadsThisFrame;

    public FontSet(ILog log)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        files[0] = Find(Path.Combine(folder, "DejaVuSans.ttf"), log);
        files[1] = Find(Path.Combine(folder, "DejaVuSans-Bold.ttf"), log) ?? files[0];
        Faces = new TextFaces(Widths(files[0], log), Widths(files[1], log));
    }

    /// <summary>The faces' widths, which text is fitted to its box with.</summary>
    public TextFaces Faces { get; }

    private static TrueTypeWidths Widths(string? file, ILog log)
    {
        if (file == null) return TrueTypeWidths.Rough;
        try
        {
            return TrueTypeWidths.Read(File.ReadAllBytes(file));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Warn($"font {file} cannot be measured ({ex.Message}); text is fitted roughly");
            return TrueTypeWidths.Rough;
        }
    }

    /// <summary>The whole pixel size text asked for at <paramref name="pixels"/> is drawn at.</summary>
    public static int SizeFor(float pixels) => Math.Clamp((int)MathF.Round(pixels), SmallestSize, LargestSize);

    /// <summary>The face to draw <paramref name="pixels"/>-high text with, and the spacing between letters.</summary>
    public (Font Font, float Spacing) Pick(bool bold, float pixels)
    {
        int face = bold ? 1 : 0;
        string? file = files[face];
        if (file == null) return (Raylib.GetFontDefault(), MathF.Max(1, pixels / 10));
        int size = SizeFor(pixels);
        if (!loaded.TryGetValue((face, size), out var sized))
        {
            sized = loadsThisFrame < LoadsPerFrame ? null : Nearest(face, size);
            if (sized == null)
            {
                loadsThisFrame++;
                loaded[(face, size)] = sized = new Sized(Load(file, size));
            }
        }
        sized.LastUsed = frame;
        return (sized.Font, 0);
    }

    /// <summary>Lets the next frame make new sizes, and now and then lets go of sizes no longer drawn.</summary>
    public void EndFrame()
    {
        frame++;
        loadsThisFrame = 0;
        if (frame % SweepEvery != 0) return;
        stale.Clear();
        foreach (var (key, sized) in loaded)
            if (frame - sized.LastUsed > FramesKept) stale.Add(key);
        foreach (var key in stale)
        {
            Raylib.UnloadFont(loaded[key].Font);
            loaded.Remove(key);
        }
    }

    private Sized? Nearest(int face, int size)
    {
        Sized? best = null;
        int bestGap = int.MaxValue;
        foreach (var ((f, s), sized) in loaded)
        {
            if (f != face || Math.Abs(s - size) >= bestGap) continue;
            best = sized;
            bestGap = Math.Abs(s - size);
        }
        return best;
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
        foreach (var sized in loaded.Values) Raylib.UnloadFont(sized.Font);
        loaded.Clear();
    }

    private sealed class Sized(Font font)
    {
        public Font Font { get; } = font;
        public int LastUsed { get; set; }
    }
}
