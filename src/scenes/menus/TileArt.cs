using SchoolBus.Platform;

namespace SchoolBus.Scenes.Menus;

/// <summary>Pictures painted in code for the level tiles, so a tint can darken them as a whole.</summary>
public static class TileArt
{
    private static readonly Lazy<Sprite> levelTile = new(() => Sprite.Whole(RoundedGradient(180, 190, 22,
        Color.Rgb(255, 222, 96), Color.Rgb(246, 168, 34), Color.Rgb(170, 100, 20))));

    /// <summary>The yellow level tile, shared by every tile and every visit to the screen.</summary>
    public static Sprite LevelTile => levelTile.Value;

    /// <summary>A rounded rectangle with a top-to-bottom gradient, a thin darker rim and soft edges.</summary>
    public static Texture RoundedGradient(int width, int height, float radius, Color top, Color bottom, Color rim)
    {
        var pixels = new byte[width * height * 4];
        const float rimWidth = 3;
        for (int y = 0; y < height; y++)
        {
            float t = height <= 1 ? 0 : y / (float)(height - 1);
            var inside = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t);
            for (int x = 0; x < width; x++)
            {
                float depth = DepthInside(x + 0.5f, y + 0.5f, width, height, radius);
                float coverage = Math.Clamp(depth + 0.5f, 0, 1);
                float rimMix = Math.Clamp(rimWidth - depth, 0, 1);
                int i = (y * width + x) * 4;
                pixels[i] = Byte(inside.R + (rim.R - inside.R) * rimMix);
                pixels[i + 1] = Byte(inside.G + (rim.G - inside.G) * rimMix);
                pixels[i + 2] = Byte(inside.B + (rim.B - inside.B) * rimMix);
                pixels[i + 3] = Byte(coverage);
            }
        }
        return new Texture(width, height, pixels);
    }

    /// <summary>How far a point lies inside the rounded rectangle, in pixels (negative outside).</summary>
    private static float DepthInside(float x, float y, int width, int height, float radius)
    {
        float dx = MathF.Max(radius - x, x - (width - radius));
        float dy = MathF.Max(radius - y, y - (height - radius));
        if (dx > 0 && dy > 0) return radius - MathF.Sqrt(dx * dx + dy * dy);
        return MathF.Min(MathF.Min(x, width - x), MathF.Min(y, height - y));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
