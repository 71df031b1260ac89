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
    private readonly Queue<(string Name, int FramesLeft)> pending = new();

    internal SceneDirector(Engine engine) => this.engine = engine;

    public Scene? Current { get; private set; }

    /// <summary>Scene names in the app's scene list, first scene first.</summary>
    public IReadOnlyList<string> SceneList => order;

    public void Register(string name, SceneBuilder builder)
    {
        if (!builders.ContainsKey(name)) order.Add(name);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the running scene at the end of this frame. An unknown name is logged and changes nothing.</summary>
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

    private void Enqueue(string name, int frames)
    {
        if (!builders.ContainsKey(name))
        {
            engine.Log.Warn($"scene '{name}' is not in the scene list; staying in '{Current?.Name}'");
            return;
        }
        pending.Enqueue((name, frames));
    }

    internal void ApplyPending()
    {
        if (pending.Count == 0) return;
        var (name, framesLeft) = pending.Peek();
        if (framesLeft > 0)
        {
            pending.Dequeue();
            pending.Enqueue((name, framesLeft - 1));
            // keep queue order: rotate the rest behind it
            for (int i = 0; i < pending.Count - 1; i++) pending.Enqueue(pending.Dequeue());
            return;
        }
        pending.Dequeue();
        Replace(name);
    }

    private void Replace(string name)
    {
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
            engine.Delayed.DropScene(old);
            engine.Routines.DropScene(old);
        }
        Current = scene;
        engine.SceneLoaded?.Invoke(scene);
        scene.Begin();
    }
}
