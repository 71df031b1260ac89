using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>
/// Which way along the axes a face looks, and whether a view sees the front of none of a set of faces
/// all turned the same way: the software renderer shades every vertex it is handed before culling the
/// faces turned away, so a renderer can leave such a set out whole. A face's front is the side its
/// winding's normal, (b − a) × (c − a), points to.
/// </summary>
public static class FaceTurn
{
    /// <summary>The turns a face can have: none squarely (0), then ±X, ±Y, ±Z.</summary>
    public static readonly Vector3[] Axes = [Vector3.Zero, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>How far behind the faces' nearest plane an eye must be, in metres: faces nearly on an axis count as on it.</summary>
    public const float Margin = 0.25f;

    /// <summary>The index in <see cref="Axes"/> the triangle's front looks along, or 0 if none squarely (or it has no area).</summary>
    public static int Of(Vector3 a, Vector3 b, Vector3 c)
    {
        var normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        if (!(length > 1e-9f)) return 0;
        var n = normal / length;
        for (int i = 1; i < Axes.Length; i++)
            if (Vector3.Dot(n, Axes[i]) > 0.9999f) return i;
        return 0;
    }

    /// <summary>
    /// Whether a view sees only the backs of faces all turned along <paramref name="facing"/> whose
    /// planes lie at <paramref name="plane"/> or beyond along it (both in the mesh's own space, placed by
    /// <paramref name="world"/>, a rotation, one scale and a move): with perspective, the eye lies behind
    /// every plane; without, looking along <paramref name="along"/> (not zero), they are turned away or edge on.
    /// </summary>
    public static bool AllTurnedAway(Vector3 facing, float plane, Matrix4x4 world, Vector3 eye, Vector3 along = default)
    {
        if (facing == Vector3.Zero) return false;
        // the world's 3x3 is a rotation times a scale s, so n is the facing s long
        var n = Vector3.TransformNormal(facing, world);
        float s = n.Length();
        if (along != Vector3.Zero) return Vector3.Dot(n, along) >= -0.01f * s * along.Length();
        return Vector3.Dot(n, eye - world.Translation) < s * s * plane - Margin * s;
    }
}
