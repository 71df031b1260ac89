using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>Reports a press of the level-complete next button; what the button does is bound by the scene.</summary>
public sealed class Success_Next : Script
{
    private TapButton? RateUSButton;

    // On first activation, so the listener is in place before the panel can take a press.
    protected internal override void Created()
    {
        RateUSButton = Node.Get<TapButton>();
        RateUSButton?.AddListener(SuccessNext);
    }

    public void SuccessNext() => LevelEvents.Report(Engine, "GP_Success_Next");
}
