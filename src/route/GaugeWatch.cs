using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// Shows the stop gauge's panel only while the gauge is moving, and says which way the children go:
/// a falling gauge is children getting on, a rising one children getting off.
/// </summary>
public sealed class GaugeWatch : Script
{
    /// <summary>How long the panel stays after the gauge last moved, in game seconds.</summary>
    private const float Linger = 0.3f;

    public Picture? Gauge;
    public Node? Panel;
    public Label? Caption;
    public string Boarding = "CHILDREN GETTING ON";
    public string Alighting = "CHILDREN GETTING OFF";

    private float last = float.NaN, shownFor;

    protected internal override void LateFrame()
    {
        var gauge = Need(Gauge);
        var panel = Need(Panel);
        float now = gauge.FillAmount;
        if (!float.IsNaN(last) && now != last)
        {
            shownFor = Linger;
            if (Caption != null) Caption.Text = now < last ? Boarding : Alighting;
        }
        else shownFor -= Time.Delta;
        last = now;
        panel.Active = shownFor > 0;
    }
}
