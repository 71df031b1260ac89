using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>
/// A plan of the world seen from straight above, north (+Z) up and east (+X) to the right, drawn once
/// into a picture <see cref="Width"/> by <see cref="Height"/> pixels round <see cref="Center"/> (x, z).
/// A map that follows the bus is cut from it every frame, turned and scaled, for the price of one
/// picture drawn flat instead of a pass of the whole city.
/// </summary>
public readonly record struct MapSheet(Vector2 Center, float PixelsPerMetre, int Width, int Height)
{
    /// <summary>The plan of the ground from <paramref name="min"/> to <paramref name="max"/> (x, z), no side over <paramref name="most"/> pixels.</summary>
    public static MapSheet Covering(Vector2 min, Vector2 max, float pixelsPerMetre, int most)
    {
        var size = Vector2.Max(max - min, Vector2.One);
        float density = MathF.Min(pixelsPerMetre, most / MathF.Max(size.X, size.Y));
        return new MapSheet((min + max) / 2, density,
            Math.Clamp((int)MathF.Ceiling(size.X * density), 1, most), Math.Clamp((int)MathF.Ceiling(size.Y * density), 1, most));
    }

    /// <summary>Metres from the picture's top to its bottom.</summary>
    public float Span => Height / PixelsPerMetre;

    /// <summary>Where a point of the ground is in the picture, in pixels from its top-left corner.</summary>
    public Vector2 PixelOf(Vector3 point) =>
        new(Width / 2f + (point.X - Center.X) * PixelsPerMetre, Height / 2f - (point.Z - Center.Y) * PixelsPerMetre);

    /// <summary>
    /// How to lay the picture over a map <paramref name="target"/> pixels in size that shows
    /// <paramref name="span"/> metres from top to bottom round <paramref name="middle"/>, with the
    /// ground's <paramref name="up"/> at its top.
    /// </summary>
    public SheetCut Cut(Vector3 middle, Vector3 up, float span, Vector2 target)
    {
        float scale = target.Y / span / PixelsPerMetre;
        // the picture turns about the middle's pixel until the ground's up points to the target's top
        float degrees = -90f - MathF.Atan2(-up.Z, up.X) * 180f / MathF.PI;
        return new SheetCut(new Vector2(Width, Height) * scale, PixelOf(middle) * scale, target / 2, degrees, scale);
    }

    /// <summary>The rotation of an eye looking straight down with the ground's <paramref name="up"/> at the top of its picture.</summary>
    public static Quaternion LookingDown(Vector3 up)
    {
        var forward = -Vector3.UnitY;
        var right = Vector3.Cross(up, forward);
        var basis = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}

/// <summary>
/// The picture scaled to <see cref="Size"/>, its point <see cref="Origin"/> (in scaled pixels from its
/// top-left) put at <see cref="Position"/> in the target and turned about it by <see cref="Degrees"/>,
/// clockwise on the screen.
/// </summary>
public readonly record struct SheetCut(Vector2 Size, Vector2 Origin, Vector2 Position, float Degrees, float Scale)
{
    /// <summary>Where a pixel of the picture lands in the target.</summary>
    public Vector2 Place(Vector2 sheetPixel)
    {
        var d = sheetPixel * Scale - Origin;
        float a = Degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return Position + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }
}
