using SchoolBus.Platform;

namespace SchoolBus.Scenes.Kit;

/// <summary>Shows another picture's fill on its own picture, read-only: a small gauge that stays up while the big one comes and goes.</summary>
public sealed class FillMirror : Script
{
    public Picture? Source;

    protected internal override void LateFrame() =>
        Node.Require<Picture>().FillAmount = Need(Source).FillAmount;
}
