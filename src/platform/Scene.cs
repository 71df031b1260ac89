namespace SchoolBus.Platform;

/// <summary>A parts that the engine advances once a frame (animation players, animators).</summary>
public interface IFrameDriven
{
    void Advance(GameTime time);
}

/// <summary>
/// A loaded scene: its root nodes and the bookkeeping that lets the engine call scripts in tree order.
/// Structural changes made during a call (destroying nodes) are applied at a safe point.
/// </summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();
    private readonly List<Script> scripts = new();
    private readonly List<Part> physicsParts = new();
    private readonly List<IFrameDriven> driven = new();
    private readonly List<Node> removals = new();
    private bool begun;

    public Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }
    public Engine Engine { get; }
    public IReadOnlyList<Node> Roots => roots;
    public IReadOnlyList<Script> Scripts => scripts;
    internal IReadOnlyList<Part> PhysicsParts => physicsParts;

    /// <summary>Bumped whenever parts come or go, so caches (physics, renderers) know to refresh.</summary>
    public int Version { get; private set; }

    public Node AddRoot(Node node)
    {
        if (node.Parent != null) throw new InvalidOperationException("only parentless nodes can be roots");
        roots.Add(node);
        Adopt(node);
        return node;
    }

    public Node AddRoot(string name, string tag = "Untagged") => AddRoot(new Node(name, tag));

    public IEnumerable<Node> AllNodes()
    {
        foreach (var root in roots.ToArray())
            foreach (var n in root.SelfAndDescendants())
                yield return n;
    }

    public IEnumerable<T> AllParts<T>() where T : class =>
        AllNodes().SelectMany(n => n.GetAll<T>());

    /// <summary>The one script of that type in the scene whose node is active, or any if none is.</summary>
    public T? FindScript<T>() where T : Script =>
        scripts.OfType<T>().FirstOrDefault(s => s.Node.ActiveInTree) ?? scripts.OfType<T>().FirstOrDefault();

    /// <summary>The first node active in the tree with exactly this name.</summary>
    public Node? FindActive(string name) => AllNodes().FirstOrDefault(n => n.Name == name && n.ActiveInTree);

    /// <summary>A node by "/"-joined path from its root.</summary>
    public Node? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots.Where(r => r.Name == rootName))
        {
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    // ---- bookkeeping called by nodes ------------------------------------------------------

    internal void Adopt(Node node)
    {
        foreach (var n in node.SelfAndDescendants())
        {
            n.Scene = this;
            foreach (var p in n.Parts) Register(p);
        }
        if (begun && node.ActiveInTree) WakeUp(node);
    }

    internal void Attach(Part part)
    {
        Register(part);
        if (begun && part is Script s && s.Node.ActiveInTree) WakeScript(s);
    }

    private void Register(Part part)
    {
        if (part is Script s && !scripts.Contains(s)) scripts.Add(s);
        if (part is Body or BoxShape && !physicsParts.Contains(part)) physicsParts.Add(part);
        if (part is IFrameDriven d && !driven.Contains(d)) driven.Add(d);
        Version++;
    }

    internal void OnActivityChanged(Node node, bool nowActive)
    {
        if (!begun) return;
        if (nowActive) WakeUp(node);
        else
        {
            foreach (var n in node.SelfAndDescendants())
                foreach (var s in n.GetAll<Script>())
                    if (s.Enabled && s.WasCreated) Engine.Invoke(s, nameof(Script.Deactivated), s.Deactivated);
            Engine.Routines.StopOwnedBy(node);
        }
        Version++;
    }

    internal void OnScriptEnabledChanged(Script script)
    {
        if (!begun || !script.Node.ActiveInTree) return;
        if (script.Enabled) WakeScript(script);
        else if (script.WasCreated) Engine.Invoke(script, nameof(Script.Deactivated), script.Deactivated);
    }

    private void WakeUp(Node node)
    {
        foreach (var n in node.SelfAndDescendants())
        {
            if (!n.ActiveInTree) continue;
            foreach (var s in n.GetAll<Script>().ToArray()) WakeScript(s);
        }
    }

    private void WakeScript(Script s)
    {
        if (!s.WasCreated)
        {
            s.WasCreated = true;
            Engine.Invoke(s, nameof(Script.Created), s.Created);
        }
        if (s.Enabled && s.Node.ActiveInTree) Engine.Invoke(s, nameof(Script.Activated), s.Activated);
    }

    internal void QueueRemoval(Node node) => removals.Add(node);

    /// <summary>Runs the creation hooks of everything active; called once by the director after building.</summary>
    internal void Begin()
    {
        begun = true;
        foreach (var s in scripts.ToArray())
            if (s.Node.ActiveInTree && !s.WasCreated)
            {
                s.WasCreated = true;
                Engine.Invoke(s, nameof(Script.Created), s.Created);
            }
        foreach (var s in scripts.ToArray())
            if (s.IsLive) Engine.Invoke(s, nameof(Script.Activated), s.Activated);
    }

    /// <summary>Start hooks of scripts that are live and have not started yet.</summary>
    internal void RunStarts()
    {
        foreach (var s in scripts.ToArray())
            if (s.IsLive && !s.WasStarted)
            {
                s.WasStarted = true;
                Engine.Invoke(s, nameof(Script.Started), s.Started);
            }
    }

    internal Script[] LiveScripts() => scripts.Where(s => s.IsLive).ToArray();

    internal void AdvanceDriven(GameTime time)
    {
        foreach (var d in driven.ToArray())
            if (d is Part p && p.IsAttached && p.Node.ActiveInTree) d.Advance(time);
    }

    internal void FlushRemovals()
    {
        if (removals.Count == 0) return;
        foreach (var node in removals.ToArray())
        {
            foreach (var n in node.SelfAndDescendants())
                foreach (var p in n.Parts)
                {
                    if (p is Script s) scripts.Remove(s);
                    physicsParts.Remove(p);
                    if (p is IFrameDriven d) driven.Remove(d);
                }
            if (node.Parent == null) roots.Remove(node);
            else node.DetachFromParent();
        }
        removals.Clear();
        Version++;
    }
}
