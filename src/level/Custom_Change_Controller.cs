using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Level;

/// <summary>The older level's control-mode switch; it works as <see cref="CustomControls"/> does.</summary>
public sealed class Custom_Change_Controller : ControlModeCycle
{
    private DriveControls? rccChangeCustom;

    protected override DriveControls? Controls
    {
        get => rccChangeCustom;
        set => rccChangeCustom = value;
    }
}
