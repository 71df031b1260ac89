using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Level;

/// <summary>The control-mode switch of the in-level HUD.</summary>
public sealed class CustomControls : ControlModeCycle
{
    private DriveControls? rcc;

    protected override DriveControls? Controls
    {
        get => rcc;
        set => rcc = value;
    }
}
