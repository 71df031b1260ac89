using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SchoolBus.Platform.Physics;

internal enum ContactKind
{
    TriggerEntered, TriggerStay, TriggerLeft, CollisionBegan,
}

internal readonly record struct ContactEvent(Node Receiver, Node Other, ContactKind Kind);

/// <summary>
/// Which shapes touch, step by step, and the reports that follows from it. Touching is tracked per pair
/// of shapes; reports are counted per receiving node and other node, so a bus whose two boxes both sit
/// in one volume hears about that volume once.
/// </summary>
internal sealed class ContactBook
{
    private readonly Dictionary<(BoxShape, BoxShape), ShapePair> pairs = new();
    private readonly List<ShapePair> pairList = new();
    private readonly Stack<ShapePair> spare = new();
    private readonly Dictionary<Listener, ListenerState> listeners = new();
    private readonly List<ContactEvent> events = new();
    private int step;

    public IReadOnlyList<ContactEvent> Events => events;

    public void Clear()
    {
        foreach (var pair in pairList) spare.Push(pair.Emptied());
        pairs.Clear();
        pairList.Clear();
        listeners.Clear();
        events.Clear();
    }

    /// <summary>Starts a physics step: nothing has touched yet.</summary>
    public void BeginStep()
    {
        step++;
        events.Clear();
        foreach (var pair in pairList) pair.Touched = pair.TouchingNow = false;
    }

    /// <summary>
    /// Records that <paramref name="mine"/> (a shape of a body on <paramref name="bodyNode"/>) touches
    /// <paramref name="other"/> (whose own body, if any, is on <paramref name="otherBodyNode"/>).
    /// </summary>
    public void Touch(BoxShape mine, Node bodyNode, BoxShape other, Node? otherBodyNode, bool atEnd)
    {
        if (!pairs.TryGetValue((mine, other), out var pair))
        {
            pair = spare.Count > 0 ? spare.Pop() : new ShapePair();
            pair.Set(mine, bodyNode, other, otherBodyNode);
            pairs.Add((mine, other), pair);
            pairList.Add(pair);
        }
        pair.Touched = true;
        if (atEnd) pair.TouchingNow = true;
    }

    /// <summary>Turns this step's touches into reports; <paramref name="takesPart"/> tells shapes still in play.</summary>
    public void EndStep(Func<BoxShape, bool> takesPart)
    {
        // Begins first and ends last, so a listener that two shapes reach hears one enter and one leave
        // even when both pass right through within the step.
        foreach (var pair in pairList)
        {
            if (takesPart(pair.Mine) && takesPart(pair.Other)) continue;
            // A shape hidden, disabled or destroyed mid-contact simply stops taking part.
            Release(pair, report: false);
            pair.Touched = pair.TouchingNow = false;
        }
        foreach (var pair in pairList)
        {
            pair.Fresh = !pair.Inside && pair.Touched;
            if (!pair.Fresh) continue;
            Begin(pair);
            pair.Inside = true;
        }
        foreach (var pair in pairList)
            if (pair.Inside && !pair.Fresh && pair.TouchingNow) Stay(pair);
        foreach (var pair in pairList)
            if (pair.Inside && !pair.TouchingNow) Release(pair, report: true);
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            var pair = pairList[i];
            if (pair.Inside) continue;
            pairs.Remove((pair.Mine, pair.Other));
            pairList[i] = pairList[^1];
            pairList.RemoveAt(pairList.Count - 1);
            spare.Push(pair.Emptied());
        }
    }

    private void Begin(ShapePair pair)
    {
        for (int i = 0; i < pair.ListenerCount; i++)
        {
            var key = pair.Listeners[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(listeners, key, out _);
            if (state.Count++ > 0) continue;
            state.Since = step;
            events.Add(new ContactEvent(key.Receiver, key.Other, key.Trigger ? ContactKind.TriggerEntered : ContactKind.CollisionBegan));
        }
    }

    private void Stay(ShapePair pair)
    {
        if (!pair.Trigger) return;
        for (int i = 0; i < pair.ListenerCount; i++)
        {
            var key = pair.Listeners[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(listeners, key);
            if (Unsafe.IsNullRef(ref state) || state.Since >= step || state.StayStep == step) continue;
            state.StayStep = step;
            events.Add(new ContactEvent(key.Receiver, key.Other, ContactKind.TriggerStay));
        }
    }

    private void Release(ShapePair pair, bool report)
    {
        if (!pair.Inside) return; // never began
        for (int i = 0; i < pair.ListenerCount; i++)
        {
            var key = pair.Listeners[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(listeners, key);
            if (Unsafe.IsNullRef(ref state) || --state.Count > 0) continue;
            listeners.Remove(key);
            if (report && key.Trigger) events.Add(new ContactEvent(key.Receiver, key.Other, ContactKind.TriggerLeft));
        }
        pair.Inside = false;
    }

    private readonly record struct Listener(Node Receiver, Node Other, bool Trigger);

    private struct ListenerState
    {
        public int Count;
        public int Since;
        public int StayStep;
    }

    private sealed class ShapePair
    {
        public BoxShape Mine = null!;
        public BoxShape Other = null!;
        public bool Trigger;
        public bool Inside;
        public bool Touched;
        public bool TouchingNow;
        public bool Fresh;
        public readonly Listener[] Listeners = new Listener[4];
        public int ListenerCount;

        /// <summary>Lets go of the shapes and nodes, so a pair waiting to be reused does not keep a scene that has gone.</summary>
        public ShapePair Emptied()
        {
            Mine = Other = null!;
            Array.Clear(Listeners);
            ListenerCount = 0;
            return this;
        }

        public void Set(BoxShape mine, Node bodyNode, BoxShape other, Node? otherBodyNode)
        {
            Mine = mine;
            Other = other;
            Trigger = mine.IsTrigger || other.IsTrigger;
            Inside = Touched = TouchingNow = false;
            ListenerCount = 0;
            // Each side hears about the node that owns the other shape, on the shape's node and on its body's.
            Listeners[ListenerCount++] = new Listener(mine.Node, other.Node, Trigger);
            if (bodyNode != mine.Node) Listeners[ListenerCount++] = new Listener(bodyNode, other.Node, Trigger);
            Listeners[ListenerCount++] = new Listener(other.Node, mine.Node, Trigger);
            if (otherBodyNode != null && otherBodyNode != other.Node) Listeners[ListenerCount++] = new Listener(otherBodyNode, mine.Node, Trigger);
        }
    }
}
