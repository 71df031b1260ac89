using System.Buffers.Binary;

namespace SchoolBus.Platform.Ui;

/// <summary>
/// The advance widths of a TrueType face, read from its cmap (format 4) and hmtx tables, so text can
/// be measured without a window: the tests measure with the very widths the window draws with.
/// </summary>
public sealed class TrueTypeWidths
{
    private readonly Dictionary<char, float> widths = new();
    private readonly float fallback;

    private TrueTypeWidths(Dictionary<char, float> widths, float fallback)
    {
        this.widths = widths;
        this.fallback = fallback;
    }

    /// <summary>A rough face for when no font file is there: every letter a little over half its height.</summary>
    public static readonly TrueTypeWidths Rough = new(new(), 0.6f);

    /// <summary>The width of <paramref name="c"/> at size 1; a letter the face lacks is taken as wide as an M.</summary>
    public float Advance(char c) => widths.TryGetValue(c, out var w) ? w : fallback;

    public float Width(ReadOnlySpan<char> text, float size)
    {
        float sum = 0;
        foreach (char c in text) sum += Advance(c);
        return sum * size;
    }

    /// <exception cref="InvalidDataException">Not a TrueType face this can read.</exception>
    public static TrueTypeWidths Read(byte[] font)
    {
        try
        {
            var data = font.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                var record = data.Slice(12 + 16 * i, 16);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                switch (System.Text.Encoding.ASCII.GetString(record[..4]))
                {
                    case "head": head = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("a table is missing");
            float em = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
            int metrics = BinaryPrimitives.ReadUInt16BigEndian(data[(hhea + 34)..]);

            int subtable = -1;
            int count = BinaryPrimitives.ReadUInt16BigEndian(data[(cmap + 2)..]);
            for (int i = 0; i < count; i++)
            {
                var record = data[(cmap + 4 + 8 * i)..];
                int platform = BinaryPrimitives.ReadUInt16BigEndian(record), encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
                int at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
                if (BinaryPrimitives.ReadUInt16BigEndian(data[at..]) == 4 && (platform == 0 || (platform == 3 && encoding == 1))) subtable = at;
            }
            if (subtable < 0) throw new InvalidDataException("no Unicode cmap of format 4");
            var widths = new Dictionary<char, float>();
            int segments = BinaryPrimitives.ReadUInt16BigEndian(data[(subtable + 6)..]) / 2;
            int ends = subtable + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(data[(ends + 2 * s)..]);
                int start = BinaryPrimitives.ReadUInt16BigEndian(data[(starts + 2 * s)..]);
                int delta = BinaryPrimitives.ReadInt16BigEndian(data[(deltas + 2 * s)..]);
                int rangeAt = ranges + 2 * s;
                int range = BinaryPrimitives.ReadUInt16BigEndian(data[rangeAt..]);
                for (int c = start; c <= end && c < 0xFFFF; c++)
                {
                    int glyph = range == 0
                        ? (c + delta) & 0xFFFF
                        : BinaryPrimitives.ReadUInt16BigEndian(data[(rangeAt + range + 2 * (c - start))..]);
                    if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) widths[(char)c] = BinaryPrimitives.ReadUInt16BigEndian(data[(hmtx + 4 * Math.Min(glyph, metrics - 1))..]) / em;
                }
            }
            return new TrueTypeWidths(widths, widths.TryGetValue('M', out var m) ? m : 0.8f);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("the face's tables run past its end");
        }
    }
}
