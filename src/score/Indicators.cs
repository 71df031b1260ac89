using SchoolBus.Platform;
using SchoolBus.Platform.Settings;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Score;

/// <summary>
/// The bus's indicators: the left and right keys (and the gamepad's bumpers) switch one side on, the
/// same again or the other side off; the lamps on the bus and the arrow on the screen blink while one is
/// on, and it cancels itself once the bus has come round that way and the wheel is back near the centre.
/// </summary>
public sealed class Indicators : Script
{
    /// <summary>Seconds of one blink, lit for the first half.</summary>
    public const float Period = 0.7f;

    /// <summary>Degrees the bus turns the signalled way before the indicator may cancel; the wheel, in degrees, that counts as centred.</summary>
    public const float CancelAfter = 55f, WheelCentred = 4f;

    /// <summary>"off", "left" or "right".</summary>
    public string state = "off";

    public VehicleDrive? Drive;
    public List<Node> LeftLamps = new();
    public List<Node> RightLamps = new();
    [OptionalReference] public Node? LeftArrow;
    [OptionalReference] public Node? RightArrow;

    private Indicator on;
    private float headingAtOn, blink;

    public Indicator Current => on;

    protected internal override void Created() => Show(false);

    /// <summary>Switches <paramref name="side"/> on (the other off), or everything off.</summary>
    public void Set(Indicator side)
    {
        if (side == on) return;
        on = side;
        state = side switch { Indicator.Left => "left", Indicator.Right => "right", _ => "off" };
        headingAtOn = Heading();
        blink = 0;
    }

    protected internal override void Frame()
    {
        var keys = Engine.Settings.Keys;
        if (keys.WasPressed(Engine.Input, DriveAction.IndicateLeft)) Set(on == Indicator.Left ? Indicator.Off : Indicator.Left);
        if (keys.WasPressed(Engine.Input, DriveAction.IndicateRight)) Set(on == Indicator.Right ? Indicator.Off : Indicator.Right);

        if (on != Indicator.Off)
        {
            float turned = Euler.Signed(Heading() - headingAtOn);
            bool round = on == Indicator.Right ? turned > CancelAfter : turned < -CancelAfter;
            if (round && MathF.Abs(Need(Drive).SteerAngle) < WheelCentred) Set(Indicator.Off);
        }
        blink = (blink + Time.Delta) % Period;
        Show(on != Indicator.Off && blink < Period / 2);
    }

    private void Show(bool lit)
    {
        Light(LeftLamps, LeftArrow, lit && on == Indicator.Left);
        Light(RightLamps, RightArrow, lit && on == Indicator.Right);
    }

    private static void Light(List<Node> lamps, Node? arrow, bool lit)
    {
        for (int i = 0; i < lamps.Count; i++)
            if (lamps[i].ActiveSelf != lit) lamps[i].Active = lit;
        if (arrow != null && arrow.ActiveSelf != lit) arrow.Active = lit;
    }

    private float Heading() => Euler.YawOf(Node.Forward);
}
