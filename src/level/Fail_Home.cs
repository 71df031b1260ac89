using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>Reports a press of the level-failed home button; what the button does is bound by the scene.</summary>
public sealed class Fail_Home : Script
{
    private TapButton? RateUSButton;

    // On first activation, so the listener is in place before the panel can take a press.
    protected internal override void Created()
    {
        RateUSButton = Node.Get<TapButton>();
        RateUSButton?.AddListener(FailHome);
    }

    public void FailHome() => LevelEvents.Report(Engine, "GP_Fail_Home");
}
