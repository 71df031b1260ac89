using StbImageSharp;

namespace SchoolBus.Platform;

/// <summary>PNG, JPEG, BMP, TGA and GIF through a pure managed decoder.</summary>
public static class ImageDecoder
{
    public static bool TryDecode(byte[] bytes, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = Array.Empty<byte>();
        if (bytes.Length < 8) return false;
        try
        {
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
