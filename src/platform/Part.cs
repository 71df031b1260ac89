namespace SchoolBus.Platform;

/// <summary>Something attached to a node: a script, a sound source, a UI piece, a collider.</summary>
public abstract class Part
{
    private Node? node;

    /// <summary>The node this part is attached to.</summary>
    public Node Node
    {
        get => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
        internal set => node = value;
    }

    public bool IsAttached => node != null;
}
