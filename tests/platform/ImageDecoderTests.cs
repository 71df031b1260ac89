using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SchoolBus.Platform;

namespace SchoolBus.Tests.Platform;

public class ImageDecoderTests
{
    [Fact]
    public void A_picture_decodes_to_its_pixels()
    {
        Assert.True(ImageDecoder.TryDecode(Png(3, 2), out int w, out int h, out var rgba));
        Assert.Equal((3, 2, 3 * 2 * 4), (w, h, rgba.Length));
    }

    [Fact]
    public void A_small_file_that_unpacks_to_an_enormous_picture_is_refused_before_its_pixels_are_made()
    {
        // 5000 × 5000 blank pixels pack into a few hundred kilobytes and would take 100 MB
        var bomb = Png(5000, 5000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(ImageDecoder.TryDecode(bomb, out _, out _, out _));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20, "room was made for the pixels it claimed");
    }

    /// <summary>A blank RGBA picture of that size, as a PNG file.</summary>
    private static byte[] Png(int width, int height)
    {
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 4]; // filter byte, then the row's pixels
            for (int y = 0; y < height; y++) zlib.Write(row);
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        file.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        file.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
