using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>Lifts a button a little while the pointer is over it; for buttons whose colour a script owns.</summary>
public sealed class HoverLift : Script
{
    public float Lift = 1.06f;
    public float PerSecond = 12;

    protected internal override void LateFrame()
    {
        float target = Node.Get<TapButton>() is { IsHovered: true, IsHeld: false } ? Lift : 1;
        float s = Node.LocalScale.X;
        float next = s + (target - s) * Math.Min(1, PerSecond * Time.RealDelta);
        if (MathF.Abs(next - s) > 1e-4f) Node.LocalScale = new Vector3(next, next, 1);
    }
}
