namespace SchoolBus.Platform;

/// <summary>Builds a scene's content into a fresh scene.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>
/// The scenes registered by name, the running scene and loads asked for during a frame, which take
/// effect at the end of that frame after the calls under way have finished.
/// </summary>
public sealed class SceneDirector
{
    private readonly Engine engine;
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly List<(string Name, long DueFrame)> pending = new();

    internal SceneDirector(Engine engine) => this.engine = engine;

    public Engine Engine => engine;

    public Scene? Current { get; private set; }

    /// <summary>Scene names in the app's scene list, first scene first.</summary>
    public IReadOnlyList<string> SceneList => order;

    public void Register(string name, SceneBuilder builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Replaces the running scene at the end of this frame. An unknown name is logged and changes nothing;
    /// when several loads fall due at one frame's end, the last asked for wins.
    /// </summary>
    public void Load(string name) => Enqueue(name, 0);

    /// <summary>Loads in the background: the new scene replaces the running one a frame later.</summary>
    public void LoadInBackground(string name) => Enqueue(name, 1);

    /// <summary>Loads a scene now; for hosts and tests outside the frame loop.</summary>
    public Scene LoadNow(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered");
        Replace(name);
        return Current!;
    }

    public bool HasPendingLoad => pending.Count > 0;

    /// <summary>Keeps the running scene: later loads are dropped (a played-back run stays on its level).</summary>
    public bool HoldScene { get; set; }

    private void Enqueue(string name, int frames)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Log.Warn($"scene '{name}' is not in the scene list; staying in '{Current?.Name}'");
            return;
        }
        pending.Add((name, engine.Time.FrameCount + frames));
    }

    /// <summary>At the end of a frame: of the loads due by now, the last one asked for replaces the scene.</summary>
    internal void ApplyPending()
    {
        long frame = engine.Time.FrameCount;
        string? name = null;
        foreach (var load in pending)
            if (load.DueFrame <= frame) name = load.Name;
        if (name == null) return;
        if (HoldScene)
        {
            pending.Clear();
            return;
        }
        // a loop, not a lambda: capturing the frame number would allocate on every frame, load or not
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].DueFrame <= frame) pending.RemoveAt(i);
        Replace(name);
    }

    private void Replace(string name)
    {
        engine.SyncLanguage();
        var scene = new Scene(name, engine);
        try
        {
            builders[name](scene);
        }
        catch (Exception ex)
        {
            // A broken builder must not leave the player on a black screen: keep what runs.
            engine.Log.Error($"building scene '{name}' failed, staying in '{Current?.Name}': {ex}");
            if (Current != null) return;
        }
        var old = Current;
        if (old != null)
        {
            old.End();
            engine.Delayed.DropScene(old);
            engine.Routines.DropScene(old);
        }
        Current = scene;
        engine.Runs.SceneLoaded(scene);
        engine.SceneLoaded?.Invoke(scene);
        scene.Begin();
    }
}
