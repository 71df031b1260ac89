using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>Reports a press of the pause resume button; what the button does is bound by the scene.</summary>
public sealed class pause_resume : Script
{
    private TapButton? RateUSButton;

    // On first activation, so the listener is in place before the panel can take a press.
    protected internal override void Created()
    {
        RateUSButton = Node.Get<TapButton>();
        RateUSButton?.AddListener(pauseresume);
    }

    public void pauseresume() => LevelEvents.Report(Engine, "GP_Pause_Resume");
}
