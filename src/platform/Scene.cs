namespace SchoolBus.Platform;

/// <summary>A parts that the engine advances once a frame (animation players, animators).</summary>
public interface IFrameDriven
{
    void Advance(GameTime time);

    /// <summary>Also advanced while its node is hidden (a sound source fades its loop out itself).</summary>
    bool AdvancesWhileHidden => false;
}

/// <summary>
/// A loaded scene: its root nodes and the bookkeeping that lets the engine call scripts in tree order.
/// Structural changes made during a call (destroying nodes) are applied at a safe point.
/// </summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();
    private readonly Dictionary<Type, object> shared = new();
    private readonly List<Script> scripts = new();
    private readonly List<Part> physicsParts = new();
    private readonly List<IFrameDriven> driven = new();
    private readonly List<Node> removals = new();
    private readonly List<IFrameDriven> drivenPass = new();
    private readonly List<Node> canvasNodes = new();
    private int canvasVersion = -1;
    private readonly List<ViewCamera> cameras = new();
    private bool begun;
    private bool ended;

    public Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
    }

    public string Name { get; }
    public Engine Engine { get; }

    /// <summary>Set by a level's builder: the scene is recorded as that level's run.</summary>
    public Replay.RecordedRun? Recorded { get; set; }
    public IReadOnlyList<Node> Roots => roots;
    public IReadOnlyList<Script> Scripts => scripts;
    internal IReadOnlyList<Part> PhysicsParts => physicsParts;

    /// <summary>Bumped whenever parts come or go, so caches (physics, renderers) know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped only when parts come or go, not when nodes are shown or hidden.</summary>
    internal int PartsVersion { get; private set; }

    /// <summary>Bumped when a node is shown, hidden, destroyed or moved in the tree.</summary>
    internal int ActivityEpoch;

    /// <summary>Bumped when a static box or a node above one moves or changes.</summary>
    internal int StaticsMoved;

    /// <summary>The nodes whose own static boxes moved since the physics last looked, unless <see cref="ManyStaticsMoved"/>.</summary>
    internal readonly List<Node> MovedHolders = new();

    /// <summary>A node above static boxes moved, or too many did to list: the physics looks at them all.</summary>
    internal bool ManyStaticsMoved;

    private const int MostMovedHolders = 64;

    internal void NoteStaticsMoved(Node node)
    {
        StaticsMoved++;
        if (node.AboveStatics || MovedHolders.Count >= MostMovedHolders) ManyStaticsMoved = true;
        else if (!node.StaticsMovePending)
        {
            node.StaticsMovePending = true;
            MovedHolders.Add(node);
        }
    }

    /// <summary>The physics has looked at every moved static box.</summary>
    internal void StaticsSeen()
    {
        for (int i = 0; i < MovedHolders.Count; i++) MovedHolders[i].StaticsMovePending = false;
        MovedHolders.Clear();
        ManyStaticsMoved = false;
    }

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

    /// <summary>Every node in tree order, into a list the caller keeps: a walk that allocates nothing, for per-frame use.</summary>
    public void CollectNodes(List<Node> into)
    {
        into.Clear();
        foreach (var root in roots) AddSubtree(root, into);
    }

    private static void AddSubtree(Node node, List<Node> into)
    {
        into.Add(node);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) AddSubtree(children[i], into);
    }

    /// <summary>
    /// State the scripts of this scene share, one of each type, made on first use: it goes with the
    /// scene, so the next load starts clean and two engines side by side never see each other's.
    /// </summary>
    public T Shared<T>() where T : SceneState, new()
    {
        if (!shared.TryGetValue(typeof(T), out var state)) shared[typeof(T)] = state = new T();
        return (T)state;
    }

    public IEnumerable<T> AllParts<T>() where T : class =>
        AllNodes().SelectMany(n => n.GetAll<T>());

    /// <summary>The nodes carrying a UI canvas, in tree order, worked out again only when parts come or go.</summary>
    internal List<Node> CanvasNodes()
    {
        if (canvasVersion == PartsVersion) return canvasNodes;
        CollectNodes(canvasNodes);
        canvasNodes.RemoveAll(static n => n.Get<UiCanvas>() == null);
        canvasVersion = PartsVersion;
        return canvasNodes;
    }

    /// <summary>The camera that draws, and hears (<see cref="ViewCamera.Live"/>).</summary>
    public ViewCamera? LiveCamera() => ViewCamera.Live(cameras);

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
        ActivityEpoch++;
        foreach (var n in node.SelfAndDescendants())
        {
            n.Scene = this;
            foreach (var p in n.Parts) Register(p);
        }
        if (begun && node.ActiveInTree) SyncAll(node);
    }

    internal void Attach(Part part)
    {
        Register(part);
        if (part is Script s) Sync(s);
    }

    private void Register(Part part)
    {
        if (part is Script s && !scripts.Contains(s)) scripts.Add(s);
        if (part is Body or BoxShape && !physicsParts.Contains(part)) physicsParts.Add(part);
        if (part is IFrameDriven d && !driven.Contains(d)) driven.Add(d);
        if (part is ViewCamera c && !cameras.Contains(c)) cameras.Add(c);
        Version++;
        PartsVersion++;
    }

    internal void OnActivityChanged(Node node, bool nowActive)
    {
        if (!begun) return;
        SyncAll(node);
        if (!nowActive) Engine.Routines.StopOwnedBy(node);
        Version++;
    }

    internal void OnScriptEnabledChanged(Script script)
    {
        scriptStates++;
        Sync(script);
    }

    /// <summary>Brings every script under <paramref name="node"/> in line with its node's and its own state.</summary>
    private void SyncAll(Node node)
    {
        // Gathered first: a hook may add or remove nodes while the others are called.
        var found = new List<Script>();
        foreach (var n in node.SelfAndDescendants()) found.AddRange(n.GetAll<Script>());
        foreach (var s in found) Sync(s);
    }

    /// <summary>
    /// Created once when first active in the begun scene; Activated when it becomes live and Deactivated
    /// when it stops, each only once per change, whatever order the changes come in.
    /// </summary>
    private void Sync(Script s)
    {
        if (!begun || ended || !s.IsAttached || s.Node.Scene != this) return;
        if (!s.WasCreated && s.Node.ActiveInTree)
        {
            s.WasCreated = true;
            Engine.Invoke(s, nameof(Script.Created), s.Created);
        }
        bool live = s.IsLive && s.WasCreated;
        if (live && !s.IsActivated)
        {
            s.IsActivated = true;
            Engine.Invoke(s, nameof(Script.Activated), s.Activated);
        }
        else if (!live && s.IsActivated)
        {
            s.IsActivated = false;
            Engine.Invoke(s, nameof(Script.Deactivated), s.Deactivated);
        }
    }

    internal void QueueRemoval(Node node) => removals.Add(node);

    /// <summary>Runs the creation hooks of everything active, then the activation hooks; called once by the director after building.</summary>
    internal void Begin()
    {
        begun = true;
        // By index: scripts that a creation hook adds are taken in the same passes.
        for (int i = 0; i < scripts.Count; i++)
        {
            var s = scripts[i];
            if (s.WasCreated || !s.Node.ActiveInTree) continue;
            s.WasCreated = true;
            Engine.Invoke(s, nameof(Script.Created), s.Created);
        }
        for (int i = 0; i < scripts.Count; i++) Sync(scripts[i]);
    }

    /// <summary>The scene is being replaced: its live scripts hear that they stop, then nothing more.</summary>
    internal void End()
    {
        foreach (var s in scripts.ToArray())
        {
            if (!s.IsActivated) continue;
            s.IsActivated = false;
            Engine.Invoke(s, nameof(Script.Deactivated), s.Deactivated);
        }
        ended = true;
    }

    /// <summary>Start hooks of scripts that are live and have not started yet.</summary>
    internal void RunStarts()
    {
        if (!scripts.Exists(NeedsStart)) return;
        foreach (var s in scripts.ToArray())
            if (s.IsLive && !s.WasStarted)
            {
                s.WasStarted = true;
                scriptStates++;
                Engine.Invoke(s, nameof(Script.Started), s.Started);
            }
    }

    /// <summary>Live and not started yet.</summary>
    private static readonly Predicate<Script> NeedsStart = static s => s.IsLive && !s.WasStarted;

    /// <summary>The scripts that get frame and step calls now, in scene order; the scene's own list.</summary>
    internal List<Script> Running()
    {
        // the same as the last pass's while no script started, changed its enabled flag, came or went
        // and no node was shown or hidden: asked for four times a frame, it is worth keeping
        if (runningAt == (ActivityEpoch, PartsVersion, scriptStates)) return running;
        running.Clear();
        foreach (var s in scripts)
            if (s.IsRunning) running.Add(s);
        runningAt = (ActivityEpoch, PartsVersion, scriptStates);
        return running;
    }

    private readonly List<Script> running = new();
    private (int, int, int) runningAt = (-1, -1, -1);

    /// <summary>Bumped when a script starts or is enabled or disabled.</summary>
    private int scriptStates;

    internal void AdvanceDriven(GameTime time)
    {
        // a copy, as an advance may add or remove parts; kept from frame to frame
        drivenPass.Clear();
        drivenPass.AddRange(driven);
        foreach (var d in drivenPass)
            if (d is Part p && p.IsAttached && (p.Node.ActiveInTree || d.AdvancesWhileHidden)) d.Advance(time);
        drivenPass.Clear();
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
                    if (p is ViewCamera c) cameras.Remove(c);
                }
            if (node.Parent == null) roots.Remove(node);
            else node.DetachFromParent();
        }
        removals.Clear();
        Version++;
        PartsVersion++;
        ActivityEpoch++;
    }
}
