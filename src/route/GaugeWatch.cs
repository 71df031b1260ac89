using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// Shows the stop gauge's panel only while the gauge is moving, captioned by what the route point being
/// served is for (children getting on at a stop, off at a school, campus or home), whichever way its
/// gauge runs. A jump of the gauge (a stop setting it full again) is no movement.
/// </summary>
public sealed class GaugeWatch : Script
{
    /// <summary>How long the panel stays after the gauge last moved, in real seconds, so a pause never holds it up.</summary>
    private const float Linger = 0.3f;

    /// <summary>More than this in one frame is a reset, not children walking (they move it 0.001 a step).</summary>
    private const float Jump = 0.05f;

    public Picture? Gauge;
    public Node? Panel;
    public Label? Caption;

    /// <summary>The bus's route script, for the volume it was last caught by.</summary>
    public VehicleController? Route;

    /// <summary>The caption for each route point's tag; a tag not listed is captioned by the gauge's way.</summary>
    public Dictionary<string, string> Captions = new();

    public string Boarding = "CHILDREN GETTING ON";
    public string Alighting = "CHILDREN GETTING OFF";

    private float last = float.NaN, shownFor;

    protected internal override void LateFrame()
    {
        var gauge = Need(Gauge);
        var panel = Need(Panel);
        float now = gauge.FillAmount;
        float moved = float.IsNaN(last) ? 0 : now - last;
        if (moved != 0 && MathF.Abs(moved) <= Jump)
        {
            shownFor = Linger;
            if (Caption != null) Caption.Text = CaptionFor(moved);
        }
        else
        {
            shownFor -= Time.RealDelta;
            if (moved != 0) shownFor = 0;
        }
        last = now;
        panel.Active = shownFor > 0;
    }

    private string CaptionFor(float moved)
    {
        if (Route?.LastEntered is { } volume && Captions.TryGetValue(volume.Tag, out var caption)) return caption;
        return moved < 0 ? Boarding : Alighting;
    }
}
