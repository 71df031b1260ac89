using System.Numerics;

namespace SchoolBus.Platform;

/// <summary>
/// A node of a loaded scene: name, tag, active flag, a place in the tree and a local transform,
/// plus the parts (scripts, sounds, UI pieces, colliders...) attached to it.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private readonly List<Part> parts = new();
    private bool activeSelf = true;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Node(string name, string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
    }

    public string Name { get; set; }

    /// <summary>Compared exactly, case included.</summary>
    public string Tag { get; set; }

    public Node? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Part> Parts => parts;

    /// <summary>The child at <paramref name="index"/>; an index past the end throws, as a missing scene reference should.</summary>
    public Node Child(int index)
    {
        if (index < 0 || index >= children.Count)
            throw new SceneReferenceException($"'{Path}' has no child at index {index} (it has {children.Count})");
        return children[index];
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Moved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Moved(); }
    }

    /// <summary>Counts changes to the local transform, so caches of world boxes know when to refresh.</summary>
    internal int TransformStamp { get; private set; }

    /// <summary>Set by the physics on nodes that carry a static box, or are above one: moving one tells the scene.</summary>
    internal bool HoldsStatics, AboveStatics;

    /// <summary>Already among the scene's moved holders of static boxes.</summary>
    internal bool StaticsMovePending;

    private void Moved()
    {
        TransformStamp++;
        if (HoldsStatics) Scene?.NoteStaticsMoved(this);
    }

    // ---- activity -------------------------------------------------------------------------

    public bool ActiveSelf => activeSelf;

    // asked for by the thousand every step, so kept until anything in the scene is shown, hidden or moved in the tree
    private Scene? activityFrom;
    private int activityEpoch;
    private bool activeInTree;

    /// <summary>Whether this node is <paramref name="root"/> or lies anywhere under it.</summary>
    public bool IsWithin(Node root)
    {
        for (Node? n = this; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    public bool ActiveInTree
    {
        get
        {
            var scene = Scene;
            if (scene == null) return activeSelf && !IsDestroyed && (Parent?.ActiveInTree ?? true);
            if (activityFrom == scene && activityEpoch == scene.ActivityEpoch) return activeInTree;
            activeInTree = activeSelf && !IsDestroyed && (Parent?.ActiveInTree ?? true);
            activityFrom = scene;
            activityEpoch = scene.ActivityEpoch;
            return activeInTree;
        }
    }

    /// <summary>Shows or hides this node (its own active flag). Scripts below it hear about the change.</summary>
    public bool Active
    {
        get => activeSelf;
        set
        {
            if (activeSelf == value) return;
            bool wasActive = ActiveInTree;
            activeSelf = value;
            if (Scene != null) Scene.ActivityEpoch++;
            if (wasActive != ActiveInTree) Scene?.OnActivityChanged(this, ActiveInTree);
        }
    }

    public void Show() => Active = true;
    public void Hide() => Active = false;

    // ---- tree ---------------------------------------------------------------------------

    public Node Add(Node child)
    {
        if (child.Parent != null) throw new InvalidOperationException($"'{child.Name}' already has a parent");
        child.Parent = this;
        children.Add(child);
        if (child.Scene != null) child.Scene.ActivityEpoch++;
        if (Scene != null) Scene.Adopt(child);
        return child;
    }

    /// <summary>Creates a child node and returns it.</summary>
    public Node AddChild(string name, string tag = "Untagged") => Add(new Node(name, tag));

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        if (Scene != null) Scene.ActivityEpoch++;
    }

    /// <summary>Removes the node at the end of the current engine step; it is inactive at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        bool wasActive = ActiveInTree;
        IsDestroyed = true;
        if (Scene != null) Scene.ActivityEpoch++;
        if (wasActive) Scene?.OnActivityChanged(this, false);
        Scene?.QueueRemoval(this);
    }

    /// <summary>This node, then its descendants depth first, parents before children.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        // one stack rather than an iterator per level, which made every walk allocate per node
        var pending = new Stack<Node>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            yield return node;
            for (int i = node.children.Count - 1; i >= 0; i--) pending.Push(node.children[i]);
        }
    }

    /// <summary>Names from the root joined with "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>The descendant at a "/"-separated path of names, relative to this node.</summary>
    public Node? Find(string relativePath)
    {
        // walked by spans: animations look their targets up this way every frame
        Node? current = this;
        var rest = relativePath.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            Node? next = null;
            foreach (var child in current.children)
                if (name.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    // ---- parts --------------------------------------------------------------------------

    public T Add<T>(T part) where T : Part
    {
        if (part.IsAttached) throw new InvalidOperationException("part already attached");
        part.Node = this;
        parts.Add(part);
        Scene?.Attach(part);
        return part;
    }

    public T? Get<T>() where T : class
    {
        // called for many nodes every frame, so no iterator
        foreach (var part in parts)
            if (part is T found) return found;
        return null;
    }

    /// <summary>Like <see cref="Get{T}"/>, but a missing part is a broken scene reference.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new SceneReferenceException($"'{Path}' has no {typeof(T).Name}");

    public IEnumerable<T> GetAll<T>() where T : class => parts.OfType<T>();

    // ---- transform ----------------------------------------------------------------------

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // System.Numerics composes right to left: parent * local turns by the local rotation first.
        get => Parent == null ? LocalRotation : Quaternion.Normalize(Parent.Rotation * LocalRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>+Z is forward for every model in the game.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public override string ToString() => Path;
}

/// <summary>A reference the scene was expected to fill in is empty or points nowhere.</summary>
public sealed class SceneReferenceException(string message) : Exception(message);
