namespace SchoolBus.Tests.Platform;

public sealed class GlyphPackingTests
{
    private const int Padding = 4;

    // a title's size: letters of every width, accents standing taller than the capitals
    private static readonly (int, int)[] LargeFace = Enumerable.Range(0, 367).Select(i => (8 + i * 37 % 83, 20 + i * 53 % 101)).ToArray();

    public static TheoryData<string, (int, int)[]> Faces => new()
    {
        { "a large face", LargeFace },
        { "a small face with empty glyphs (spaces, letters the face lacks)", Enumerable.Range(0, 367).Select(i => i % 9 == 0 ? (0, 0) : (2 + i % 11, 6 + i % 13)).ToArray() },
        { "one glyph wider than all the rest together", [(900, 40), (10, 10), (12, 30), (5, 5)] },
        { "a single glyph", [(30, 60)] },
    };

    // a glyph is drawn from its box grown by the padding: that margin must hold nothing of another glyph
    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_glyph_with_its_margin_lies_inside_the_atlas_and_clear_of_every_other(string face, (int, int)[] glyphs)
    {
        var (width, height, places) = GlyphPacking.Pack(glyphs, Padding);

        var cells = new List<(int Left, int Top, int Right, int Bottom)>();
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (w, h) = glyphs[i];
            var (x, y) = places[i];
            var cell = (x - Padding, y - Padding, x + w + Padding, y + h + Padding);
            Assert.True(cell.Item1 >= 0 && cell.Item2 >= 0 && cell.Item3 <= width && cell.Item4 <= height, $"{face}: glyph {i} at {cell} leaves the {width}x{height} atlas");
            cells.Add(cell);
        }
        for (int a = 0; a < cells.Count; a++)
            for (int b = a + 1; b < cells.Count; b++)
                Assert.False(cells[a].Left < cells[b].Right && cells[b].Left < cells[a].Right && cells[a].Top < cells[b].Bottom && cells[b].Top < cells[a].Bottom,
                    $"{face}: glyphs {a} and {b} overlap");
    }

    // a size the window let go is made again in the middle of a frame, on the frame's own thread
    [Fact]
    public void Packing_into_room_the_caller_keeps_allocates_nothing()
    {
        var places = new (int X, int Y)[LargeFace.Length];
        var order = new long[LargeFace.Length];
        GlyphPacking.Pack(LargeFace, Padding, places, order);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var (width, height) = GlyphPacking.Pack(LargeFace, Padding, places, order);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var (w, h, fresh) = GlyphPacking.Pack(LargeFace, Padding);
        Assert.Equal((w, h), (width, height));
        Assert.Equal(fresh, places);
    }

    [Fact]
    public void A_large_face_fills_most_of_its_atlas()
    {
        var (width, height, _) = GlyphPacking.Pack(LargeFace, Padding);

        long used = LargeFace.Sum(g => (long)(g.Item1 + 2 * Padding) * (g.Item2 + 2 * Padding));
        Assert.True(width * (long)height < used * 1.4, $"{width}x{height} for {used} pixels of glyphs");
    }
}
