using Raylib_cs;
using SchoolBus.Platform;
using SchoolBus.Platform.Ui;

namespace SchoolBus.Desktop.Render;

/// <summary>
/// The game's TTF faces, regular and bold, rasterised on first use at the size text is drawn at (whole
/// pixels when small, steps of about 6 % above), so text stays crisp at any window size. Only a few
/// sizes are kept: past that, the least recently drawn one is let go, and so is any size no text has
/// used for a couple of seconds, so resizing the window does not pile up atlases. Without the font
/// files the built-in font stands in, with a log line.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    // Resizing the window asks for many new sizes at once; beyond this many a frame, text is drawn
    // from the nearest size already there until its own is made.
    private const int LoadsPerFrame = 4;

    /// <summary>Sizes kept at most, both faces together; a screen draws with well under this many.</summary>
    public const int MaxSizes = 16;

    // a size no label has asked for in this many frames (a window size left behind) is let go
    private const int FramesKept = 120;
    private const int SweepEvery = 30;

    private const int SmallestSize = 6, LargestSize = 400;

    // up to here every pixel size has its own atlas: small text shows a pixel's scaling most
    private const int WholePixelsUpTo = 32;
    private const float Step = 1.0625f;

    public const int Padding = 4;

    internal static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA0, 0x60))
        .Concat(Enumerable.Range(0x100, 0x80))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2196, 0x2197, 0x2198, 0x2199, 0x2212, 0x2605, 0x2606, 0x25B6, 0x2713, 0x2715,
            0x266A, 0x21BA, 0x25A0, 0x25CF, 0x25B2, 0x25BC, 0x25C6, 0x2302, 0x2691, 0x2B22, 0x2B1F])
        .ToArray();

    // Most text needs no more than these: plain Latin letters and the signs. The accented letters are
    // nearly two thirds of an atlas, so a size gets them only once a text drawn at it has one.
    internal static readonly int[] PlainCodepoints = Codepoints.Where(c => !IsAccented(c)).ToArray();

    private readonly FontFaces faces;
    private readonly FontBakes? baked;
    private readonly Dictionary<(int Face, int Size), Sized> loaded = new();
    private readonly List<(int Face, int Size)> stale = new();
    private int frame, loadsThisFrame;

    /// <param name="baked">Atlases rasterised ahead on a worker, uploaded here when first asked for.</param>
    public FontSet(ILog log, FontBakes? baked = null)
    {
        faces = baked?.Faces ?? FontFaces.Load(log);
        this.baked = baked;
    }

    /// <summary>The faces' widths, which text is fitted to its box with.</summary>
    public TextFaces Faces => faces.Widths;

    /// <summary>How many sizes are held now.</summary>
    public int Count => loaded.Count;

    /// <summary>The size text asked for at <paramref name="pixels"/> is rasterised at.</summary>
    public static int SizeFor(float pixels)
    {
        int whole = Math.Clamp((int)MathF.Round(pixels), SmallestSize, LargestSize);
        if (whole <= WholePixelsUpTo) return whole;
        int steps = (int)MathF.Round(MathF.Log(whole / (float)WholePixelsUpTo) / MathF.Log(Step));
        return Math.Min(LargestSize, (int)MathF.Round(WholePixelsUpTo * MathF.Pow(Step, steps)));
    }

    private static bool IsAccented(int c) => c is >= 0x7F and < 0x2000;

    /// <summary>Whether the text has a letter beyond the plain ones, so its size needs every glyph.</summary>
    public static bool NeedsAccents(string text)
    {
        foreach (char c in text)
            if (IsAccented(c)) return true;
        return false;
    }

    /// <summary>The face to draw <paramref name="pixels"/>-high <paramref name="text"/> with, and the spacing between letters.</summary>
    public (Font Font, float Spacing) Pick(bool bold, float pixels, string text)
    {
        int face = bold ? 1 : 0;
        if (faces.Data[face] == null) return (Raylib.GetFontDefault(), MathF.Max(1, pixels / 10));
        int size = SizeFor(pixels);
        bool accents = NeedsAccents(text);
        // a plain size asked for an accented letter is made again whole
        if (loaded.TryGetValue((face, size), out var sized) && accents && !sized.Accents)
        {
            Drop((face, size));
            sized = null;
        }
        if (sized == null)
        {
            var ready = baked?.Take(face, size);
            if (ready != null && accents && !ready.Accents)
            {
                ready.Free();
                ready = null;
            }
            sized = ready != null || loadsThisFrame < LoadsPerFrame ? null : Nearest(face, size, accents);
            if (sized == null)
            {
                if (ready == null) loadsThisFrame++;
                var bake = ready ?? FontBake.Rasterise(faces.Data[face]!, size, accents);
                sized = new Sized(Upload(bake), bake.Accents);
                if (loaded.Count >= MaxSizes) DropLeastRecent();
                loaded[(face, size)] = sized;
            }
        }
        sized.LastUsed = frame;
        return (sized.Font, 0);
    }

    /// <summary>Lets the next frame make new sizes, and now and then lets go of sizes no longer drawn.</summary>
    /// <returns>Whether a size was let go.</returns>
    public bool EndFrame()
    {
        frame++;
        loadsThisFrame = 0;
        if (frame % SweepEvery != 0) return false;
        stale.Clear();
        foreach (var (key, sized) in loaded)
            if (frame - sized.LastUsed > FramesKept) stale.Add(key);
        foreach (var key in stale) Drop(key);
        return stale.Count > 0;
    }

    private void DropLeastRecent()
    {
        (int, int)? oldest = null;
        int used = int.MaxValue;
        foreach (var (key, sized) in loaded)
        {
            // what this frame has drawn with stays, even past the bound, until the frame is over
            if (sized.LastUsed >= frame || sized.LastUsed >= used) continue;
            oldest = key;
            used = sized.LastUsed;
        }
        if (oldest is { } drop) Drop(drop);
    }

    private void Drop((int, int) key)
    {
        Raylib.UnloadFont(loaded[key].Font);
        loaded.Remove(key);
    }

    private Sized? Nearest(int face, int size, bool accents)
    {
        Sized? best = null;
        int bestGap = int.MaxValue;
        foreach (var ((f, s), sized) in loaded)
        {
            if (f != face || (accents && !sized.Accents) || Math.Abs(s - size) >= bestGap) continue;
            best = sized;
            bestGap = Math.Abs(s - size);
        }
        return best;
    }

    /// <summary>The GPU half of making a font: the atlas becomes a texture and its CPU copy is freed.</summary>
    private static Font Upload(FontBake bake)
    {
        var font = new Font
        {
            BaseSize = bake.Size,
            GlyphCount = bake.GlyphCount,
            GlyphPadding = Padding,
            Glyphs = bake.Glyphs,
            Recs = bake.Recs,
            Texture = Raylib.LoadTextureFromImage(bake.Atlas),
        };
        Raylib.UnloadImage(bake.Atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var sized in loaded.Values) Raylib.UnloadFont(sized.Font);
        loaded.Clear();
        baked?.Dispose();
    }

    private sealed class Sized(Font font, bool accents)
    {
        public Font Font { get; } = font;
        public bool Accents { get; } = accents;
        public int LastUsed { get; set; }
    }
}

/// <summary>
/// The font files' bytes, regular and bold (null for a face whose file is missing), and their letters'
/// widths: reading both takes a while, so the game does it on a worker while the window opens.
/// </summary>
public sealed class FontFaces
{
    private FontFaces(byte[]?[] data, TextFaces widths)
    {
        Data = data;
        Widths = widths;
    }

    public byte[]?[] Data { get; }

    /// <summary>The faces' widths, which text is fitted to its box with.</summary>
    public TextFaces Widths { get; }

    public static FontFaces Load(ILog log)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var regular = Read(Path.Combine(folder, "DejaVuSans.ttf"), log);
        var bold = Read(Path.Combine(folder, "DejaVuSans-Bold.ttf"), log) ?? regular;
        return new FontFaces([regular, bold], new TextFaces(Measure(regular, log), Measure(bold, log)));
    }

    private static TrueTypeWidths Measure(byte[]? file, ILog log)
    {
        if (file == null) return TrueTypeWidths.Rough;
        try
        {
            return TrueTypeWidths.Read(file);
        }
        catch (InvalidDataException ex)
        {
            log.Warn($"a font cannot be measured ({ex.Message}); text is fitted roughly");
            return TrueTypeWidths.Rough;
        }
    }

    private static byte[]? Read(string file, ILog log)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"font {file} is missing or unreadable; using the built-in font");
            return null;
        }
    }
}

/// <summary>
/// One face at one size rasterised into an atlas in memory: the CPU half of making a font, which needs
/// no window and may run on any thread.
/// </summary>
public sealed unsafe class FontBake
{
    public int Size { get; private init; }
    public int GlyphCount { get; private init; }

    /// <summary>Holds the accented letters too, not only the plain ones.</summary>
    public bool Accents { get; private init; }
    public GlyphInfo* Glyphs { get; private init; }
    public Rectangle* Recs { get; private init; }
    public Image Atlas { get; private init; }

    // a title's size takes as long as all the small sizes together: its letters are rasterised in parts
    private const int PixelsPerPart = 32, MostParts = 4;

    private static readonly object Quieting = new();
    private static int quieted;

    /// <param name="oneCore">All on the caller's thread, not in parts on other cores: for the worker that makes the first screen's sizes while the window opens.</param>
    public static FontBake Rasterise(byte[] file, int size, bool accents, bool oneCore = false)
    {
        var set = accents ? FontSet.Codepoints : FontSet.PlainCodepoints;
        GlyphInfo* glyphs;
        // the library warns of every glyph taller than the size asked for (capitals with an accent above,
        // which the atlas holds whole), at every size: nothing a player can act on
        // the level is the library's, one for all threads: sizes are rasterised side by side, and only the
        // last one out may turn the warnings back on
        lock (Quieting)
            if (quieted++ == 0) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            glyphs = LoadGlyphs(file, size, set, oneCore ? 1 : Math.Clamp(size / PixelsPerPart, 1, MostParts));
        }
        finally
        {
            lock (Quieting)
                if (--quieted == 0) Raylib.SetTraceLogLevel(RaylibWindow.LogLevel);
        }
        int count = set.Length;
        // on the stack (about 8 KB): a size let go and asked for again is made in the middle of a
        // frame, which should allocate nothing
        Span<(int Width, int Height)> sizes = stackalloc (int, int)[count];
        Span<(int X, int Y)> places = stackalloc (int, int)[count];
        Span<long> order = stackalloc long[count];
        for (int i = 0; i < count; i++)
            sizes[i] = glyphs[i].Image.Data == null ? (0, 0) : (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var (width, height) = GlyphPacking.Pack(sizes, FontSet.Padding, places, order);
        // white everywhere, each glyph's coverage as the alpha: what text is drawn with
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++)
        {
            pixels[2 * i] = 255;
            pixels[2 * i + 1] = 0;
        }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (x, y) = places[i];
            var glyph = (byte*)glyphs[i].Image.Data;
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                    pixels[2 * ((y + row) * width + x + col) + 1] = glyph[row * w + col];
            recs[i] = new Rectangle(x, y, w, h);
            // the glyphs' own pictures are in the atlas now; drawing needs only their places in it
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        return new FontBake { Size = size, GlyphCount = count, Glyphs = glyphs, Recs = recs, Atlas = atlas, Accents = accents };
    }

    /// <summary>Every letter of the face at the size, as one array the way a font holds them; in parts, each on a core of its own.</summary>
    private static GlyphInfo* LoadGlyphs(byte[] file, int size, int[] set, int parts)
    {
        int count = set.Length;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        var all = (nint)glyphs;
        // none for a small size, which may be made again in the middle of a frame
        Task[] others = parts > 1 ? new Task[parts - 1] : [];
        for (int part = 1; part < parts; part++)
        {
            int first = count * part / parts, end = count * (part + 1) / parts;
            others[part - 1] = Task.Run(() => LoadPart(file, size, set, all, first, end));
        }
        LoadPart(file, size, set, all, 0, count / parts);
        Task.WaitAll(others);
        return glyphs;
    }

    /// <summary>The letters first..end of the codepoint list into their places in <paramref name="into"/>.</summary>
    private static void LoadPart(byte[] file, int size, int[] set, nint into, int first, int end)
    {
        var glyphs = (GlyphInfo*)into;
        GlyphInfo* part;
        fixed (byte* data = file)
        fixed (int* codepoints = set)
            part = Raylib.LoadFontData(data, file.Length, size, codepoints + first, end - first, FontType.Default);
        for (int i = first; i < end; i++) glyphs[i] = part == null ? default : part[i - first];
        // the pictures belong to the whole array now: only this part's own array goes
        if (part != null) Raylib.MemFree(part);
    }

    /// <summary>For a bake never uploaded.</summary>
    public void Free()
    {
        Raylib.UnloadImage(Atlas);
        Raylib.UnloadFontData(Glyphs, GlyphCount);
        Raylib.MemFree(Recs);
    }
}

/// <summary>Atlases made ahead of the first frame on the worker that prepares the game, for the window to upload; each on that one thread.</summary>
public sealed class FontBakes(FontFaces faces) : IDisposable
{
    private readonly Dictionary<(int Face, int Size), FontBake> ready = new();
    private readonly object gate = new();

    public FontFaces Faces { get; } = faces;

    public int Count
    {
        get
        {
            lock (gate) return ready.Count;
        }
    }

    /// <summary>Rasterises the face at the size text of <paramref name="pixels"/> is drawn at, unless done already.</summary>
    /// <param name="accents">With the accented letters, for a text that has them.</param>
    public void Bake(bool bold, float pixels, bool accents)
    {
        int face = bold ? 1 : 0, size = FontSet.SizeFor(pixels);
        if (Faces.Data[face] is not { } data) return;
        lock (gate)
            if (ready.TryGetValue((face, size), out var done) && (done.Accents || !accents)) return;
        var bake = FontBake.Rasterise(data, size, accents, oneCore: true);
        lock (gate)
        {
            if (ready.TryGetValue((face, size), out var there) && (there.Accents || !accents))
            {
                bake.Free();
                return;
            }
            there?.Free();
            ready[(face, size)] = bake;
        }
    }

    public FontBake? Take(int face, int size)
    {
        lock (gate) return ready.Remove((face, size), out var bake) ? bake : null;
    }

    public void Dispose()
    {
        lock (gate)
        {
            foreach (var bake in ready.Values) bake.Free();
            ready.Clear();
        }
    }
}
