using System.Collections;

namespace SchoolBus.Platform;

/// <summary>What a routine waits for when it yields. Yielding null waits one frame.</summary>
public abstract class Wait
{
    public static Wait GameSeconds(float seconds) => new GameWait(seconds);
    public static Wait RealSeconds(float seconds) => new RealWait(seconds);
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);
    public static Wait For(WebRequest request) => new ConditionWait(() => request.IsDone);

    internal abstract void Begin(GameTime time);
    internal abstract bool IsOver(GameTime time);

    private sealed class GameWait(float seconds) : Wait
    {
        private double end;
        internal override void Begin(GameTime time) => end = time.Game + seconds;
        internal override bool IsOver(GameTime time) => time.Game >= end - 1e-6;
    }

    private sealed class RealWait(float seconds) : Wait
    {
        private double end;
        internal override void Begin(GameTime time) => end = time.Real + seconds;
        internal override bool IsOver(GameTime time) => time.Real >= end - 1e-6;
    }

    private sealed class ConditionWait(Func<bool> condition) : Wait
    {
        internal override void Begin(GameTime time) { }
        internal override bool IsOver(GameTime time) => condition();
    }
}

/// <summary>A method running across frames on behalf of a script.</summary>
public sealed class Routine
{
    internal Routine(Script owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Script Owner { get; }
    internal IEnumerator Body { get; }
    internal Wait? Waiting;
    internal bool Stepping;
    internal bool More;
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}

/// <summary>Runs routines once a frame; a routine ends when its node leaves the active tree or its scene goes.</summary>
public sealed class Routines
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private readonly List<Routine> pass = new();

    internal Routines(Engine engine) => this.engine = engine;

    public int Count => running.Count(r => !r.IsFinished);

    public Routine Start(Script owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.Node.ActiveInTree) { routine.IsFinished = true; return routine; }
        running.Add(routine);
        Step(routine); // runs up to its first wait at once
        return routine;
    }

    internal void Tick()
    {
        // a copy, as a step may start routines; kept from frame to frame
        pass.Clear();
        pass.AddRange(running);
        foreach (var routine in pass)
        {
            if (routine.IsFinished) continue;
            if (routine.Waiting != null && !routine.Waiting.IsOver(engine.Time)) continue;
            Step(routine);
        }
        pass.Clear();
        running.RemoveAll(r => r.IsFinished);
    }

    private static readonly Action<Script, Routine> MoveNext = static (_, r) => r.More = r.Body.MoveNext();

    private void Step(Routine routine)
    {
        if (routine.Stepping) return; // never re-entered from inside its own step
        routine.Stepping = true;
        try
        {
            routine.More = false;
            engine.Invoke(routine.Owner, "routine", MoveNext, routine);
            if (!routine.More || routine.IsFinished) { routine.IsFinished = true; return; }
            routine.Waiting = routine.Body.Current as Wait;
            routine.Waiting?.Begin(engine.Time);
        }
        catch
        {
            routine.IsFinished = true;
        }
        finally
        {
            routine.Stepping = false;
        }
    }

    internal void StopOwnedBy(Node node)
    {
        foreach (var r in running)
            if (r.Owner.Node.IsWithin(node)) r.IsFinished = true;
    }

    internal void DropScene(Scene scene)
    {
        foreach (var r in running)
            if (r.Owner.Node.Scene == scene) r.IsFinished = true;
        pass.Clear();
        running.RemoveAll(r => r.IsFinished);
    }

}
