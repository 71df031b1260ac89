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
}
