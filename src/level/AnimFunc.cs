using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>
/// On the rewarded-video dialog's countdown ring: once the ring has run empty, closes both video dialogs
/// and fails the level, once.
/// </summary>
public sealed class AnimFunc : Script
{
    public Node? NoVideoAvailableDialogue;
    public Node? RewardedVideoDialogue;
    [OptionalReference] public LevelManage? lm;

    protected internal override void Started() => lm = FindScript<LevelManage>();

    protected internal override void Frame()
    {
        if (Node.Require<Picture>().FillAmount == 0) DialoguesOff();
    }

    public void DialoguesOff()
    {
        Time.Scale = 1;
        lm = FindScript<LevelManage>();
        Need(NoVideoAvailableDialogue).Hide();
        Need(RewardedVideoDialogue).Hide();
        Need(lm).LevelField();
        Node.Require<Animator>().Enabled = false;
        Enabled = false;
    }
}
