using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>Turns a route marker's arrow slowly and bobs it up and down, so it catches the eye.</summary>
public sealed class MarkerSpin : Script
{
    public float DegreesPerSecond = 90f;
    public float Bob = 0.5f;

    private Vector3 rest;
    private float clock;

    protected internal override void Started() => rest = Node.LocalPosition;

    protected internal override void Frame()
    {
        clock += Time.Delta;
        Node.LocalPosition = rest + Vector3.UnitY * (MathF.Sin(clock * 2.2f) * Bob);
        Node.LocalRotation = Euler.Yaw(clock * DegreesPerSecond % 360f);
    }
}
