using StbImageSharp;

namespace SchoolBus.Platform.Parts;

/// <summary>PNG, JPEG, BMP, TGA and GIF through a pure managed decoder.</summary>
public static class ImageDecoder
{
    /// <summary>Larger than any picture the game shows: 64 MB once decoded.</summary>
    public const long MaxPixels = 4096L * 4096;

    public static bool TryDecode(byte[] bytes, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (bytes.Length < 8) return false;
        try
        {
            // a few bytes can claim a picture of billions of pixels
            using (var header = new MemoryStream(bytes, writable: false))
                if (ImageInfo.FromStream(header) is not { } info || (long)info.Width * info.Height > MaxPixels) return false;
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Width <= 0 || image.Height <= 0) return false;
            width = image.Width;
            height = image.Height;
            rgba = image.Data;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Whether the bytes start as a PNG or a JPEG file does.</summary>
    public static bool IsPngOrJpeg(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
        || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    /// <summary>Decodes a PNG or JPEG and scales it down, keeping its shape, until neither side is over <paramref name="maxSide"/>.</summary>
    public static DecodedPicture? TryDecodeWithin(byte[] bytes, int maxSide)
    {
        if (!IsPngOrJpeg(bytes) || !TryDecode(bytes, out int width, out int height, out var rgba)) return null;
        if (width <= maxSide && height <= maxSide) return new DecodedPicture(width, height, rgba);
        double scale = (double)maxSide / Math.Max(width, height);
        int w = Math.Max(1, (int)Math.Round(width * scale)), h = Math.Max(1, (int)Math.Round(height * scale));
        return new DecodedPicture(w, h, Shrink(rgba, width, height, w, h));
    }

    /// <summary>Each new pixel is the average of the block of old pixels it covers.</summary>
    private static byte[] Shrink(byte[] rgba, int width, int height, int w, int h)
    {
        var result = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * height / h, y1 = Math.Max(y0 + 1, (y + 1) * height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * width / w, x1 = Math.Max(x0 + 1, (x + 1) * width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (sy * width + sx) * 4;
                        r += rgba[i];
                        g += rgba[i + 1];
                        b += rgba[i + 2];
                        a += rgba[i + 3];
                    }
                long n = (long)(y1 - y0) * (x1 - x0);
                int o = (y * w + x) * 4;
                result[o] = (byte)(r / n);
                result[o + 1] = (byte)(g / n);
                result[o + 2] = (byte)(b / n);
                result[o + 3] = (byte)(a / n);
            }
        }
        return result;
    }
}

/// <summary>A decoded picture's size and its pixels, four bytes each.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba);
