using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Scenes.Bus;

/// <summary>
/// The on-screen driving controls: pedals on the right; on the left the steer buttons, the tilt gauge
/// or the steering wheel, whichever mode is on; above them the mode switch with its three icons
/// (the icon shown names the mode the next press selects).
/// </summary>
public sealed record DriveControlsRig(
    Node Root,
    DriveControls Controls,
    Node LeftMove,
    Node RightMove,
    Node Accelerator,
    Node BrakePedal,
    Node SteeringWheel,
    Node TiltIndicator,
    Node ControlSwitch,
    Node SteeringButton,
    Node LeftRightButton,
    Node MobileTiltButton)
{
    private static readonly Vector2 BottomLeft = new(0, 1), BottomRight = new(1, 1), Middle = new(0.5f, 0.5f);
    private static readonly Color Pad = Color.Rgb(20, 24, 32, 170);
    private static readonly Color Rim = Color.Rgb(34, 38, 46, 225);

    public static DriveControlsRig Build(Node canvas)
    {
        var root = canvas.AddChild("DriveControls");
        root.Add(new UiRect { Stretch = true, FollowsUiScale = true });
        var controls = root.Add(new DriveControls());

        var accelerator = Pedal(root, "Accelerator", "GAS", new Vector2(110, 200), new Vector2(-36, -30), UiKit.ButtonGreen);
        var brake = Pedal(root, "BrakePedal", "BRAKE", new Vector2(150, 130), new Vector2(-168, -30), UiKit.ButtonRed);

        var left = HoldControl(UiKit.Button(root, "LeftMove", "<", BottomLeft, new Vector2(130, 130), Pad, new Vector2(36, -34), 64));
        var right = HoldControl(UiKit.Button(root, "RightMove", ">", BottomLeft, new Vector2(130, 130), Pad, new Vector2(190, -34), 64));

        var wheel = Wheel(root, out var knob);
        var tilt = TiltGauge(root, out var marker);

        var (toggle, steering, leftRight, mobileTilt) = ModeSwitch(root);

        controls.LeftMove = left;
        controls.RightMove = right;
        controls.Accelerator = accelerator;
        controls.BrakePedal = brake;
        controls.SteeringWheel = wheel;
        controls.WheelKnob = knob;
        controls.TiltIndicator = tilt;
        controls.TiltMarker = marker;
        controls.KnobRadius = 92;
        return new DriveControlsRig(root, controls, left, right, accelerator, brake, wheel, tilt, toggle, steering, leftRight, mobileTilt);
    }

    private static Node Pedal(Node root, string name, string caption, Vector2 size, Vector2 offset, Color stripe)
    {
        var pedal = HoldControl(UiKit.Button(root, name, "", BottomRight, size, Color.Rgb(52, 56, 64, 230), offset));
        for (float y = -size.Y / 2 + 28; y < size.Y / 2 - 36; y += 24)
            Decor(pedal, "Ridge", Middle, new Vector2(size.X - 30, 8), new Vector2(0, y), Color.Rgb(80, 86, 96), 4);
        Decor(pedal, "Stripe", new Vector2(0.5f, 1), new Vector2(size.X - 20, 8), new Vector2(0, -10), stripe, 4);
        UiKit.Text(pedal, "Caption", caption, 22, new Vector2(0.5f, 1), new Vector2(size.X, 28), new Vector2(0, -20), bold: true);
        return pedal;
    }

    private static Node Wheel(Node root, out Node knob)
    {
        var wheel = UiKit.Panel(root, "SteeringWheel", BottomLeft, new Vector2(220, 220), Rim, new Vector2(40, -26), rounding: 110);
        wheel.Add(new TapButton { IsHoldControl = true });
        Decor(wheel, "Inner", Middle, new Vector2(150, 150), default, Color.Rgb(70, 76, 88, 120), 75);
        Decor(wheel, "SpokeAcross", Middle, new Vector2(150, 18), default, Rim, 9);
        Decor(wheel, "SpokeDown", Middle, new Vector2(18, 75), new Vector2(0, 37), Rim, 9);
        Decor(wheel, "Hub", Middle, new Vector2(56, 56), default, Color.Rgb(24, 26, 30, 240), 28);
        knob = Decor(wheel, "Knob", Middle, new Vector2(36, 36), new Vector2(0, -92), UiKit.AccentYellow, 18);
        return wheel;
    }

    private static Node TiltGauge(Node root, out Node marker)
    {
        var gauge = UiKit.Box(root, "TiltIndicator", BottomLeft, new Vector2(300, 120), new Vector2(36, -40));
        Decor(gauge, "Track", new Vector2(0.5f, 1), new Vector2(280, 36), new Vector2(0, -10), Pad, 18);
        Decor(gauge, "Centre", new Vector2(0.5f, 1), new Vector2(4, 36), new Vector2(0, -10), Color.Rgb(200, 200, 200, 160), 0);
        marker = Decor(gauge, "Marker", new Vector2(0.5f, 1), new Vector2(40, 50), default, UiKit.AccentYellow, 12);
        UiKit.Text(gauge, "Caption", "TILT TO STEER", 22, new Vector2(0.5f, 0), new Vector2(300, 30), new Vector2(0, 12), bold: true);
        return gauge;
    }

    private static (Node Toggle, Node Steering, Node LeftRight, Node MobileTilt) ModeSwitch(Node root)
    {
        // beside the steering rather than over it, so at a large UI scale it stays clear of the gauges above
        var toggle = UiKit.Button(root, "ControlSwitch", "", BottomLeft, new Vector2(104, 70), Pad, new Vector2(323, -34)).Node;
        // each icon names the mode the next press selects; the buttons mode starts, so tilt is next
        var steering = Icon(toggle, "SteeringButton", "WHEEL", shown: false);
        var leftRight = Icon(toggle, "LeftRightButton", "< >", shown: false);
        var mobileTilt = Icon(toggle, "MobileTiltButton", "TILT", shown: true);
        return (toggle, steering, leftRight, mobileTilt);
    }

    private static Node Icon(Node toggle, string name, string caption, bool shown)
    {
        var icon = toggle.AddChild(name);
        icon.Add(new UiRect { Stretch = true });
        icon.Add(new Label { Text = caption, FontSize = 24, Bold = true, Color = UiKit.AccentYellow });
        icon.Active = shown;
        return icon;
    }

    private static Node HoldControl(TapButton button)
    {
        button.IsHoldControl = true;
        return button.Node;
    }

    /// <summary>A picture that lets presses through to the control it decorates.</summary>
    private static Node Decor(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Color color, float rounding)
    {
        var node = UiKit.Box(parent, name, anchor, size, offset);
        node.Add(new Picture { Color = color, Rounding = rounding, BlocksPointer = false });
        return node;
    }
}
