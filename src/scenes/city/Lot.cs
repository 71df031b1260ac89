using System.Numerics;

namespace SchoolBus.Scenes.City;

/// <summary>A block's own ground inside its pavements: an axis-aligned rectangle on the ground.</summary>
public readonly record struct Lot(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static Lot Of(int column, int row)
    {
        var o = CityLayout.BlockOrigin(column, row);
        float i = CityLayout.LotInset, p = CityLayout.Pitch;
        return new Lot(o.X + i, o.Y + i, o.X + p - i, o.Y + p - i);
    }

    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) / 2, (MinZ + MaxZ) / 2);

    public Vector3 Point(float u, float v, float y = CityLayout.CurbHeight) =>
        new(MinX + Width * u, y, MinZ + Depth * v);

    public Lot Shrunk(float by) => new(MinX + by, MinZ + by, MaxX - by, MaxZ - by);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;
}
