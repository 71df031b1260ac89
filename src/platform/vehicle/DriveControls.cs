using System.Numerics;

namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// The on-screen driving controls: pedals in every mode, and one way of steering at a time —
/// 0 the left and right buttons, 1 tilting the device, 2 dragging the steering wheel, which springs
/// back when let go. Only the parts of the current mode are shown.
/// </summary>
public sealed class DriveControls : Script
{
    public const int ButtonsMode = 0, TiltMode = 1, WheelMode = 2;

    /// <summary>Held to steer in the buttons mode.</summary>
    public Node? LeftMove, RightMove;

    /// <summary>Held to drive and to brake (backing up once stopped).</summary>
    public Node? Accelerator, BrakePedal;

    /// <summary>Dragged round in the wheel mode; <see cref="WheelKnob"/> marks its turn on the rim.</summary>
    public Node? SteeringWheel, WheelKnob;

    /// <summary>Shown in the tilt mode; <see cref="TiltMarker"/> slides with the tilt.</summary>
    public Node? TiltIndicator, TiltMarker;

    /// <summary>Wheel turn, degrees, that gives full lock.</summary>
    public float WheelLockDegrees = 120f;

    /// <summary>How fast a released wheel springs back, degrees per second.</summary>
    public float WheelReturnRate = 480f;

    /// <summary>Distance of the knob from the wheel's centre, and the marker's travel each side, in UI pixels.</summary>
    public float KnobRadius = 62f, TiltTravel = 110f;

    /// <summary>Tilt below this is a hand that is not quite level.</summary>
    public float TiltDeadZone = 0.06f;

    private bool dragging;
    private float grabAngle;

    public int Mode { get; private set; }

    /// <summary>
    /// False while the controls are put away (the player drives by keys or gamepad): nothing of them is
    /// drawn and they ask for nothing; the mode is kept for when they come back.
    /// </summary>
    public bool OnScreen
    {
        get => onScreen;
        set
        {
            if (onScreen == value) return;
            onScreen = value;
            ShowMode();
        }
    }

    private bool onScreen = true;

    /// <summary>-1..1 from the current mode's steering.</summary>
    public float Steer { get; private set; }
    public float Throttle { get; private set; }
    public float Brake { get; private set; }

    /// <summary>The wheel's turn, degrees, clockwise positive.</summary>
    public float WheelAngle { get; private set; }

    /// <summary>Selects a control mode; a number that is not a mode is ignored.</summary>
    public void SetMode(int mode)
    {
        if (mode is < ButtonsMode or > WheelMode) return;
        Mode = mode;
        ShowMode();
    }

    protected internal override void Created() => ShowMode();

    protected internal override void Deactivated()
    {
        Steer = Throttle = Brake = 0;
        dragging = false;
    }

    protected internal override void Frame()
    {
        var input = Engine.Input;
        if (!onScreen)
        {
            Steer = Throttle = Brake = 0;
            return;
        }
        Throttle = Held(Accelerator) ? 1 : 0;
        Brake = Held(BrakePedal) ? 1 : 0;
        TurnWheel(input);
        Steer = Mode switch
        {
            ButtonsMode => (Held(RightMove) ? 1 : 0) - (Held(LeftMove) ? 1 : 0),
            TiltMode => TiltSteer(input.Tilt),
            _ => WheelAngle / WheelLockDegrees,
        };
        ShowGauges(input);
    }

    private float TiltSteer(float tilt)
    {
        if (!float.IsFinite(tilt) || MathF.Abs(tilt) < TiltDeadZone) return 0;
        return Math.Clamp((tilt - MathF.CopySign(TiltDeadZone, tilt)) / (1 - TiltDeadZone), -1, 1);
    }

    private void TurnWheel(InputState input)
    {
        bool held = Mode == WheelMode && Held(SteeringWheel);
        if (held)
        {
            float angle = PointerAngle(input.Pointer);
            if (dragging) WheelAngle = Math.Clamp(WheelAngle + Euler.Signed(angle - grabAngle), -WheelLockDegrees, WheelLockDegrees);
            grabAngle = angle;
        }
        else
        {
            float back = WheelReturnRate * Time.RealDelta;
            WheelAngle = MathF.Abs(WheelAngle) <= back ? 0 : WheelAngle - MathF.CopySign(back, WheelAngle);
        }
        dragging = held;
    }

    /// <summary>The pointer's bearing around the wheel's centre: 0 straight up, clockwise positive.</summary>
    private float PointerAngle(Vector2 pointer)
    {
        var centre = UiLayout.BoxOf(SteeringWheel!).Center;
        var d = pointer - centre;
        return MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
    }

    private void ShowGauges(InputState input)
    {
        if (WheelKnob != null)
        {
            float a = WheelAngle * MathF.PI / 180f;
            WheelKnob.LocalPosition = new Vector3(MathF.Sin(a) * KnobRadius, -MathF.Cos(a) * KnobRadius, 0);
        }
        if (TiltMarker != null)
        {
            float tilt = float.IsFinite(input.Tilt) ? Math.Clamp(input.Tilt, -1, 1) : 0;
            TiltMarker.LocalPosition = new Vector3(tilt * TiltTravel, 0, 0);
        }
    }

    /// <summary>Shows the parts of the current mode, or none while put away; the mode switch may have shown some meanwhile.</summary>
    public void ShowMode()
    {
        SetShown(Accelerator, onScreen);
        SetShown(BrakePedal, onScreen);
        SetShown(LeftMove, onScreen && Mode == ButtonsMode);
        SetShown(RightMove, onScreen && Mode == ButtonsMode);
        SetShown(TiltIndicator, onScreen && Mode == TiltMode);
        SetShown(SteeringWheel, onScreen && Mode == WheelMode);
    }

    private static void SetShown(Node? node, bool shown)
    {
        if (node != null) node.Active = shown;
    }

    private static bool Held(Node? node) => node?.Get<TapButton>() is { IsHeld: true } && node.ActiveInTree;
}
