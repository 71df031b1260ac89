namespace SchoolBus.Platform.Hosting;

/// <summary>A gamepad axis the command line can move.</summary>
public enum PadAxis { Steer, Throttle, Brake, StickX, StickY }

/// <summary>A key held from one moment of real time to another (a press is a hold of one frame).</summary>
public sealed record KeyHold(InputKey Key, double From, double Until, bool OneFrame = false);

/// <summary>A gamepad axis held at a value from one moment of real time to another.</summary>
public sealed record AxisHold(PadAxis Axis, float Value, double From, double Until);

/// <summary>
/// Plays the command line's --hold, --press and --axis into the input after the devices are read, so the
/// game sees them exactly as it sees the keyboard and the gamepad. Each frame it sets what is due, and
/// lets go once, when a hold ends.
/// </summary>
public sealed class InputSchedule(IReadOnlyList<KeyHold> keys, IReadOnlyList<AxisHold> axes)
{
    private readonly bool[] keyLive = new bool[keys.Count];
    private readonly bool[] pressDone = new bool[keys.Count];
    private readonly bool[] axisLive = new bool[axes.Count];

    public void Apply(InputState input, double now)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            var hold = keys[i];
            bool on = hold.OneFrame ? !pressDone[i] && now >= hold.From - 1e-6 : now >= hold.From - 1e-6 && now < hold.Until - 1e-6;
            if (on)
            {
                input.SetKey(hold.Key, true);
                if (hold.OneFrame) pressDone[i] = true;
            }
            else if (keyLive[i]) input.SetKey(hold.Key, false);
            keyLive[i] = on;
        }
        for (int i = 0; i < axes.Count; i++)
        {
            var hold = axes[i];
            bool on = now >= hold.From - 1e-6 && now < hold.Until - 1e-6;
            if (on) Set(input, hold.Axis, hold.Value);
            else if (axisLive[i]) Set(input, hold.Axis, 0);
            axisLive[i] = on;
        }
    }

    private static void Set(InputState input, PadAxis axis, float value)
    {
        switch (axis)
        {
            case PadAxis.Steer: input.SteerAxis = value; break;
            case PadAxis.Throttle: input.ThrottleAxis = value; break;
            case PadAxis.Brake: input.BrakeAxis = value; break;
            case PadAxis.StickX: input.Stick = input.Stick with { X = value }; break;
            case PadAxis.StickY: input.Stick = input.Stick with { Y = value }; break;
        }
    }
}
