using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>Reports a press of the level-complete restart button; what the button does is bound by the scene.</summary>
public sealed class Success_Restart : Script
{
    private TapButton? RateUSButton;

    // On first activation, so the listener is in place before the panel can take a press.
    protected internal override void Created()
    {
        RateUSButton = Node.Get<TapButton>();
        RateUSButton?.AddListener(SuccessRestart);
    }

    public void SuccessRestart() => LevelEvents.Report(Engine, "GP_Success_Restart");
}
