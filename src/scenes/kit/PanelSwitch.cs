using SchoolBus.Platform;

namespace SchoolBus.Scenes.Kit;

/// <summary>Lets a button open or close a panel that no game script looks after.</summary>
public sealed class PanelSwitch : Script
{
    public Node? Target;

    public void ShowTarget() => Need(Target).Show();

    public void HideTarget() => Need(Target).Hide();
}
