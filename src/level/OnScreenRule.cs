using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Level;

/// <summary>What drove the game this frame, as far as the on-screen controls care.</summary>
public enum DrivenBy
{
    Nothing, Keys, Gamepad, Pointer,
}

/// <summary>
/// Whether the on-screen driving controls show: always, never, or (automatic) while the pointer
/// drives, put away by the first key or gamepad input and brought back by the pointer.
/// </summary>
public static class OnScreenRule
{
    /// <summary>A pointer this far (UI pixels) from where it was steers in the tilt mode.</summary>
    public const float TiltMove = 6f;

    /// <summary>A stick or trigger past this is the gamepad driving, not a worn stick at rest.</summary>
    public const float PadDeadZone = 0.25f;

    public static bool Shown(OnScreenControls setting, bool shownNow, DrivenBy input) => setting switch
    {
        OnScreenControls.Always => true,
        OnScreenControls.Never => false,
        _ => input switch
        {
            DrivenBy.Pointer => true,
            DrivenBy.Keys or DrivenBy.Gamepad => false,
            _ => shownNow,
        },
    };

    /// <summary>
    /// This frame's input by kind. A press of the pointer drives; in the tilt mode, where the pointer
    /// steers, so does moving it. The pointer is read first, as a click means the player reached for it.
    /// </summary>
    public static DrivenBy Read(InputState input, bool tiltMode, float pointerMoved)
    {
        if (input.PointerPresses > 0 || (tiltMode && pointerMoved > TiltMove)) return DrivenBy.Pointer;
        if (input.PressedKeys.Count > 0) return DrivenBy.Keys;
        if (AnyPadButton(input) || MathF.Abs(input.SteerAxis) > PadDeadZone || input.ThrottleAxis > PadDeadZone
            || input.BrakeAxis > PadDeadZone || input.Stick.Length() > PadDeadZone) return DrivenBy.Gamepad;
        return DrivenBy.Nothing;
    }

    private static bool AnyPadButton(InputState input)
    {
        for (var b = PadButton.A; b <= PadButton.DpadRight; b++)
            if (input.WasPressed(b)) return true;
        return false;
    }
}
