using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace SchoolBus.Platform;

/// <summary>
/// Base of the game's scripts. The engine calls the hooks below; a script overrides those it needs.
/// Fields that the scene fills in are plain public fields, set by the scene's builder.
/// </summary>
/// <remarks>A trimmed build keeps every script's public fields and properties: the dump shows them.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties)]
public abstract class Script : Part
{
    private bool enabled = true;

    internal bool WasCreated;
    internal bool WasStarted;

    /// <summary>Between its Activated and Deactivated calls.</summary>
    internal bool IsActivated;

    /// <summary>A disabled script gets no frame, step, contact or GUI calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsAttached && Node.Scene != null) Node.Scene.OnScriptEnabledChanged(this);
        }
    }

    /// <summary>True while the node is active in the tree and the script is enabled.</summary>
    public bool IsLive => enabled && IsAttached && Node.ActiveInTree;

    /// <summary>Live and started: gets frame, late-frame, physics-step and GUI calls.</summary>
    internal bool IsRunning => WasStarted && IsLive;

    public Engine Engine => Node.Scene?.Engine ?? throw new InvalidOperationException("script is not in a loaded scene");
    public Scene Scene => Node.Scene ?? throw new InvalidOperationException("script is not in a scene");
    public GameTime Time => Engine.Time;

    // ---- hooks (all optional) -------------------------------------------------------------

    /// <summary>Once, when the node is first active in a loaded scene, before any start.</summary>
    protected internal virtual void Created() { }

    /// <summary>Each time the script becomes live (node active and script enabled), the first time included.</summary>
    protected internal virtual void Activated() { }

    /// <summary>Each time the script stops being live.</summary>
    protected internal virtual void Deactivated() { }

    /// <summary>Once, before the script's first frame.</summary>
    protected internal virtual void Started() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void Frame() { }

    /// <summary>Every frame after every script's <see cref="Frame"/> (cameras follow here).</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>Once per physics step, before the physics world moves.</summary>
    protected internal virtual void PhysicsStep() { }

    protected internal virtual void TriggerEntered(Node other) { }
    protected internal virtual void TriggerStay(Node other) { }
    protected internal virtual void TriggerLeft(Node other) { }
    protected internal virtual void CollisionBegan(Node other) { }

    /// <summary>The immediate-mode GUI pass, once per frame after the frame calls.</summary>
    protected internal virtual void GuiPass() { }

    // ---- services for scripts ----------------------------------------------------------------

    /// <summary>Calls this script's own <paramref name="method"/> after that many game seconds.</summary>
    protected DelayedCall CallLater(Action method, float seconds) => Engine.Delayed.Schedule(this, method, seconds);

    /// <summary>Cancels every pending delayed call of this script to <paramref name="method"/>.</summary>
    protected int CancelLater(Action method) => Engine.Delayed.Cancel(this, method);

    /// <summary>Whether a delayed call of this script to <paramref name="method"/> is waiting.</summary>
    protected bool IsLaterPending(Action method) => Engine.Delayed.IsPending(this, method);

    /// <summary>Runs a routine across frames; it ends when the node is deactivated or the scene goes.</summary>
    protected Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// A reference the scene should have filled in; an empty one fails with the script and field named
    /// (the field is the argument as written, so <c>Need(v.Horn)</c> names <c>Horn</c>).
    /// </summary>
    public T Need<T>(T? reference, [CallerArgumentExpression(nameof(reference))] string field = "") where T : class =>
        reference ?? throw new SceneReferenceException($"{(IsAttached ? Node.Path : "(detached)")}: {GetType().Name} has no {field[(field.LastIndexOf('.') + 1)..]}");

    protected T? FindScript<T>() where T : Script => Scene.FindScript<T>();

    protected Node? FindActive(string name) => Scene.FindActive(name);
}
