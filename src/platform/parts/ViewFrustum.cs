using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>
/// A camera's view volume in the game's world, to skip meshes that lie wholly outside it: the software
/// renderer pays for every vertex it is handed, seen or not.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 eye, forward, right, up;
    private readonly float near, far, tanX, tanY, secX, secY;

    /// <param name="fovYDegrees">The vertical field of view.</param>
    /// <param name="aspect">Width over height of the picture drawn.</param>
    public ViewFrustum(Vector3 eye, Quaternion rotation, float fovYDegrees, float aspect, float near, float far)
    {
        this.eye = eye;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        this.near = near;
        this.far = far;
        tanY = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        tanX = tanY * aspect;
        secX = MathF.Sqrt(1 + tanX * tanX);
        secY = MathF.Sqrt(1 + tanY * tanY);
    }

    /// <summary>Whether any of the sphere may show; a sphere that only grazes a corner counts as seen.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        var d = center - eye;
        float z = Vector3.Dot(d, forward);
        if (z < near - radius || z > far + radius) return false;
        // distance outside a side plane through the eye: |x| cos a - z sin a, compared as |x| - z tan a against r sec a
        if (MathF.Abs(Vector3.Dot(d, right)) - z * tanX > radius * secX) return false;
        return MathF.Abs(Vector3.Dot(d, up)) - z * tanY <= radius * secY;
    }

    /// <summary>Whether a mesh with these own-space bounds, placed by <paramref name="world"/>, may show.</summary>
    public bool Sees((Vector3 Center, float Radius) bounds, Matrix4x4 world)
    {
        var center = Vector3.Transform(bounds.Center, world);
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        return Sees(center, bounds.Radius * scale);
    }
}
