using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>Sets a child walking, at a stroll, as soon as it is first live.</summary>
public sealed class childWalk : Script
{
    private Animator? anim;

    protected internal override void Started()
    {
        anim = Node.Require<Animator>();
        anim.SetFlag(ChildPose.WalkFlag, true);
        anim.Speed = 0.7f;
    }
}
