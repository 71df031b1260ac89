using System.Numerics;

namespace SchoolBus.Scenes.City;

/// <summary>Runs a fence or hedge round a lot's edge, leaving a gap opposite each opening.</summary>
public static class Enclosure
{
    /// <param name="piece">Builds one stretch from a point to another.</param>
    /// <param name="gap">Builds the gateway at a gap's middle, given the edge's direction; may do nothing.</param>
    public static void Round(Lot lot, IEnumerable<Vector2> openings, float halfGap, Action<Vector2, Vector2> piece, Action<Vector2, Vector2>? gap = null, float inset = 0.5f)
    {
        var open = openings.ToList();
        var corners = new[]
        {
            new Vector2(lot.MinX + inset, lot.MinZ + inset), new Vector2(lot.MaxX - inset, lot.MinZ + inset),
            new Vector2(lot.MaxX - inset, lot.MaxZ - inset), new Vector2(lot.MinX + inset, lot.MaxZ - inset),
        };
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var dir = Vector2.Normalize(b - a);
            var side = new Vector2(-dir.Y, dir.X);
            float length = Vector2.Distance(a, b);
            var cuts = open.Where(o => MathF.Abs(Vector2.Dot(o - a, side)) < 12)
                .Select(o => Vector2.Dot(o - a, dir)).Where(s => s > halfGap && s < length - halfGap).OrderBy(s => s).ToList();
            float from = 0;
            foreach (float s in cuts)
            {
                if (s - halfGap > from + 0.5f) piece(a + dir * from, a + dir * (s - halfGap));
                gap?.Invoke(a + dir * s, dir);
                from = s + halfGap;
            }
            if (length > from + 0.5f) piece(a + dir * from, b);
        }
    }
}
