namespace SchoolBus.Platform;

/// <summary>A pending call of a script's own method, due after some game seconds.</summary>
public sealed class DelayedCall
{
    internal DelayedCall(Script target, Action method, double due, long order)
    {
        Target = target;
        Method = method;
        Due = due;
        Order = order;
    }

    public Script Target { get; }
    internal Action Method { get; }
    public string MethodName => Method.Method.Name;
    public double Due { get; }
    internal long Order { get; }
    public bool IsCancelled { get; private set; }
    public bool HasRun { get; internal set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Delayed calls of a script's own methods, counted in game time. A call still reaches a script whose node was
/// deactivated after scheduling; it ends with its scene.
/// </summary>
public sealed class DelayedCalls
{
    private readonly Engine engine;
    private readonly List<DelayedCall> pending = new();
    private long order;

    internal DelayedCalls(Engine engine) => this.engine = engine;

    public IReadOnlyList<DelayedCall> Pending => pending;

    /// <summary>Schedules one of <paramref name="target"/>'s own methods; anything else is refused here, not when due.</summary>
    public DelayedCall Schedule(Script target, Action method, float seconds)
    {
        if (!ReferenceEquals(method.Target, target))
            throw new ArgumentException($"{target.GetType().Name} can only call its own methods later, not {method.Method.Name}", nameof(method));
        var call = new DelayedCall(target, method, engine.Time.Game + (seconds > 0 ? seconds : 0), order++);
        pending.Add(call);
        return call;
    }

    public int Cancel(Script target, Action method)
    {
        int count = 0;
        foreach (var call in pending)
            if (call.Target == target && call.Method.Equals(method) && !call.IsCancelled)
            {
                call.Cancel();
                count++;
            }
        return count;
    }

    /// <summary>Whether a call to that method is waiting (for tests and the inspector).</summary>
    public bool IsPending(Script target, Action method)
    {
        foreach (var call in pending)
            if (call.Target == target && call.Method.Equals(method) && !call.IsCancelled) return true;
        return false;
    }

    // a captured variable in this loop would allocate on every pass of every frame, due call or not
    private static readonly Action<Script, DelayedCall> RunCall = static (_, call) => call.Method();

    internal void RunDue()
    {
        // Due calls run in time order. A call scheduled while they run waits for the next frame, even
        // with no delay, so a method that keeps scheduling itself cannot hold the frame up.
        long scheduledBefore = order;
        while (true)
        {
            DelayedCall? next = null;
            foreach (var call in pending)
            {
                if (call.IsCancelled || call.Order >= scheduledBefore || call.Due > engine.Time.Game + 1e-6) continue;
                if (next == null || call.Due < next.Due || (call.Due == next.Due && call.Order < next.Order)) next = call;
            }
            if (next == null) break;
            pending.Remove(next);
            next.HasRun = true;
            if (next.Target.Node.Scene != engine.Scenes.Current || next.Target.Node.IsDestroyed) continue;
            engine.Invoke(next.Target, next.MethodName, RunCall, next);
        }
        pending.RemoveAll(c => c.IsCancelled);
    }

    internal void DropScene(Scene scene) => pending.RemoveAll(c => c.Target.Node.Scene == scene || c.Target.Node.Scene == null);

}
