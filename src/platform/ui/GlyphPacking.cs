using System.Globalization;

namespace SchoolBus.Platform.Ui;

/// <summary>
/// Where each glyph of a face goes in its atlas: in shelves, tallest first, in an atlas just tall
/// enough. Raylib's own packing rounds the atlas up to a square power of two, which at a title's
/// size is a 2048×2048 picture three quarters empty: the upload the first frame waits for, and the
/// memory it keeps while the size is drawn.
/// </summary>
public static class GlyphPacking
{
    /// <summary>The atlas's size and each glyph's top-left corner, <paramref name="padding"/> clear of every other glyph and of the edges.</summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding)
    {
        var places = new (int X, int Y)[glyphs.Length];
        var (width, height) = Pack(glyphs, padding, places, new long[glyphs.Length]);
        return (width, height, places);
    }

    /// <summary>
    /// As above, into the caller's <paramref name="places"/>, with <paramref name="order"/> as room to
    /// sort in (both as long as <paramref name="glyphs"/>): a size made again in a frame allocates nothing.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, Span<(int X, int Y)> places, Span<long> order)
    {
        if (places.Length < glyphs.Length || order.Length < glyphs.Length)
            throw new ArgumentException($"room for {glyphs.Length.ToString(CultureInfo.InvariantCulture)} glyphs is needed");
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        // a little wider than square, as the shelves leave gaps above their shorter glyphs
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area) * 1.1));
        width = (width + 3) & ~3;

        // tallest first, ties in their own order, so the same face packs the same way every time:
        // the height (turned round) above the index sorts both at once
        order = order[..glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++) order[i] = ((long)(int.MaxValue - Math.Max(glyphs[i].Height, 0)) << 32) | (uint)i;
        order.Sort();

        int x = 0, y = 0, shelf = 0;
        foreach (long key in order)
        {
            int i = (int)(key & uint.MaxValue);
            var (w, h) = glyphs[i];
            if (x + w + 2 * padding > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places[i] = (x + padding, y + padding);
            x += w + 2 * padding;
            shelf = Math.Max(shelf, h + 2 * padding);
        }
        return (width, Math.Max(1, y + shelf));
    }
}
