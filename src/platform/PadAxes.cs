namespace SchoolBus.Platform;

/// <summary>
/// Shapes a gamepad's raw axes. A stick or trigger at rest never reads exactly zero, so a small dead
/// zone is cut off and the rest of the travel stretched back over the whole range: no creep at rest,
/// and no jump as the dead zone's edge is crossed.
/// </summary>
public static class PadAxes
{
    public const float StickDeadZone = 0.15f, TriggerDeadZone = 0.08f;

    /// <summary>A stick axis, -1..1 in, -1..1 out.</summary>
    public static float Stick(float raw) => Shape(raw, StickDeadZone);

    /// <summary>A trigger's pull, 0 at rest to 1 fully pulled, in and out.</summary>
    public static float Trigger(float pull) => Math.Max(0, Shape(pull, TriggerDeadZone));

    private static float Shape(float raw, float deadZone)
    {
        if (!float.IsFinite(raw)) return 0;
        float size = MathF.Abs(raw);
        if (size <= deadZone) return 0;
        return MathF.CopySign(Math.Min(1, (size - deadZone) / (1 - deadZone)), raw);
    }
}
