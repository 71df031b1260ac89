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

        var order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[glyphs.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = glyphs[i].Height;
        // tallest first, ties in their own order, so the same face packs the same way every time
        Array.Sort(order, (a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        var places = new (int X, int Y)[glyphs.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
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
        return (width, Math.Max(1, y + shelf), places);
    }
}
