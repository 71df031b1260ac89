using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>
/// A box collider on its node: a centre offset and a size in the node's space. A trigger reports
/// contacts and pushes nothing; a solid box stops bodies.
/// </summary>
public sealed class BoxShape : Part
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    /// <summary>Counts changes to the box, so the physics world knows to refresh its copy.</summary>
    internal int Stamp { get; private set; }

    private void Changed()
    {
        Stamp++;
        if (IsAttached && Node.HoldsStatics) Node.Scene?.NoteStaticsMoved(Node);
    }

    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
}

/// <summary>
/// A moving body. Its node's box shapes (and those of its children) move with it. A kinematic body is
/// frozen: physics no longer moves it, whatever the driving controls do.
/// </summary>
public sealed class Body : Part
{
    public bool Kinematic { get; set; }

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Turn rate about the vertical axis, degrees per second.</summary>
    public float YawRate { get; set; }

    public float Mass { get; set; } = 1000f;

    /// <summary>Set by the physics world at each step; null when the body did not step.</summary>
    internal StepPoses? LastStep { get; set; }
}
