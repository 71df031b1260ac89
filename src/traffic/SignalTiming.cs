namespace SchoolBus.Traffic;

/// <summary>What a light head shows to the traffic it faces.</summary>
public enum LightState
{
    Green, Amber, Red,
}

/// <summary>
/// The cycle every junction with lights runs: north–south green, amber, all red, then east–west the
/// same, shifted per junction by its offset. Pedestrians crossing an arm walk while the other road is green.
/// </summary>
public static class SignalTiming
{
    public const float Green = 10f, Amber = 3f, AllRed = 1f;
    public const float Half = Green + Amber + AllRed;
    public const float Cycle = 2 * Half;

    /// <summary>Seconds of green the walk light needs left to let a pedestrian start.</summary>
    public const float WalkMargin = 4f;

    public static LightState StateOf(int axis, float offset, double time)
    {
        float local = Local(axis, offset, time);
        return local < Green ? LightState.Green : local < Green + Amber ? LightState.Amber : LightState.Red;
    }

    /// <summary>Seconds until the axis's amber turns red; 0 unless it shows amber.</summary>
    public static float AmberLeft(int axis, float offset, double time)
    {
        float local = Local(axis, offset, time);
        return local >= Green && local < Green + Amber ? Green + Amber - local : 0;
    }

    /// <summary>Whether pedestrians may start across an arm of <paramref name="armAxis"/>: the other road has green to spare.</summary>
    public static bool Walk(int armAxis, float offset, double time) =>
        Local(1 - armAxis, offset, time) < Green - WalkMargin;

    public static string NameOf(LightState state) => state switch
    {
        LightState.Green => "green",
        LightState.Amber => "amber",
        _ => "red",
    };

    /// <summary>Seconds since the axis's green began, within the cycle.</summary>
    private static float Local(int axis, float offset, double time)
    {
        double t = time + offset - axis * Half;
        double m = t % Cycle;
        if (m < 0) m += Cycle;
        return (float)m;
    }
}
