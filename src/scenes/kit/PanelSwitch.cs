using SchoolBus.Platform;

namespace SchoolBus.Scenes;

/// <summary>Lets a button open or close a panel that no game script looks after.</summary>
public sealed class PanelSwitch : Script
{
    public Node? Target;

    public void ShowTarget() => Need().Show();

    public void HideTarget() => Need().Hide();

    private Node Need() => Target ?? throw new SceneReferenceException($"{Node.Path}: PanelSwitch has no Target");
}
