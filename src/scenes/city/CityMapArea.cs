using System.Numerics;

namespace SchoolBus.Scenes.City;

/// <summary>Tests for where scenery may stand: off the ring road's bends and the spots' pavements.</summary>
public static class CityMapArea
{
    /// <summary>
    /// False for a point within <paramref name="margin"/> of the road where the ring bends through a corner
    /// block, or of a spot's kerb, where the children walk.
    /// </summary>
    public static bool Clear(Vector2 p, float margin)
    {
        foreach (var bend in CityLayout.Bends())
        {
            var d = p - bend.Center;
            bool outward = MathF.Sign(d.X) == MathF.Sign(bend.Center.X) && MathF.Sign(d.Y) == MathF.Sign(bend.Center.Y);
            if (outward && d.Length() > bend.Radius - CityLayout.LotInset - margin) return false;
        }
        foreach (var spot in CitySpots.All)
        {
            var kerb = new Vector2(spot.Kerb.X, spot.Kerb.Z);
            if (Vector2.Distance(kerb, p) < margin * 0.5f + 6) return false;
        }
        return true;
    }
}
