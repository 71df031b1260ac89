using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>Circles the camera slowly around a point of the menu backdrop, always looking at it.</summary>
public sealed class MenuCameraOrbit : Script
{
    public Vector3 Center;
    public float Radius = 16;
    public float Height = 6;
    public float DegreesPerSecond = 5;
    public float StartDegrees = 35;

    /// <summary>Degrees the view turns right of the centre, which moves the centre left on screen.</summary>
    public float LookAside;

    private float degrees;

    protected internal override void Created()
    {
        degrees = StartDegrees;
        Place();
    }

    // Real time, so the backdrop keeps moving whatever the game-time scale is.
    protected internal override void LateFrame()
    {
        degrees = (degrees + DegreesPerSecond * Time.RealDelta) % 360f;
        Place();
    }

    private void Place()
    {
        float a = degrees * MathF.PI / 180f;
        var position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        var look = Vector3.Normalize(Center - position);
        float yaw = Euler.YawOf(look) + LookAside;
        float pitch = MathF.Asin(-look.Y) * 180f / MathF.PI;
        Node.Position = position;
        Node.Rotation = Euler.ToQuaternion(pitch, yaw, 0);
    }
}
