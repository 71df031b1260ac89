namespace SchoolBus.Platform.Hosting;

/// <summary>
/// Presses buttons at given moments of real time, as a tap would. Called by a host before each frame;
/// a click whose object is missing or has no button is logged and dropped.
/// </summary>
public sealed class ClickSchedule
{
    private readonly List<ClickAt> waiting;

    public ClickSchedule(IEnumerable<ClickAt> clicks) =>
        waiting = clicks.OrderBy(c => c.Seconds).ToList();

    public int Pending => waiting.Count;

    public void RunDue(Engine engine)
    {
        while (waiting.Count > 0 && waiting[0].Seconds <= engine.Time.Real + 1e-6)
        {
            var click = waiting[0];
            waiting.RemoveAt(0);
            Press(engine, click);
        }
    }

    private static void Press(Engine engine, ClickAt click)
    {
        var scene = engine.Scenes.Current;
        var node = scene == null ? null : scene.FindActive(click.Target) ?? scene.FindPath(click.Target);
        if (node == null || !node.ActiveInTree)
        {
            engine.Log.Warn($"click {click.Target}: no active object by that name or path in '{scene?.Name}'");
            return;
        }
        var button = node.Get<TapButton>();
        if (button == null)
        {
            engine.Log.Warn($"click {click.Target}: '{node.Path}' has no button");
            return;
        }
        engine.Log.Info($"click {node.Path}");
        button.Press();
    }
}
