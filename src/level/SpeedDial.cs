using System.Globalization;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Level;

/// <summary>The bus's speed in whole km/h, with a ring filled by the share of its top speed.</summary>
public sealed class SpeedDial : Script
{
    public VehicleDrive? Vehicle;
    public Label? Digits;
    public Picture? Ring;

    private int shown = -1;

    public static int KilometresPerHour(float metresPerSecond) =>
        float.IsFinite(metresPerSecond) ? (int)MathF.Round(MathF.Abs(metresPerSecond) * 3.6f) : 0;

    protected internal override void LateFrame()
    {
        var vehicle = Need(Vehicle);
        int kmh = KilometresPerHour(vehicle.Speed);
        // a new string only when the number changes
        if (kmh != shown && Digits != null) Digits.Text = kmh.ToString(CultureInfo.InvariantCulture);
        shown = kmh;
        if (Ring != null) Ring.FillAmount = MathF.Abs(vehicle.Speed) / vehicle.Tuning.TopSpeed;
    }
}
