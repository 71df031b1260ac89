using System.Numerics;

namespace SchoolBus.Platform.Parts;

/// <summary>The root of a UI tree, drawn over the 3D view. Its rect is the 1280×720 reference screen.</summary>
public sealed class UiCanvas : Part
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;

    /// <summary>Higher canvases are drawn later and take pointer presses first.</summary>
    public int SortOrder { get; set; }
}

/// <summary>
/// Where a UI node sits: an anchor point in the parent's rect (0..1), a pivot in its own rect (0..1),
/// a size in reference pixels, and the node's local position (x right, y down) as an offset.
/// </summary>
public sealed class UiRect : Part
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Fills the parent's rect (inset by <see cref="Inset"/>), ignoring size, anchor and pivot.</summary>
    public bool Stretch { get; set; }
    public float Inset { get; set; }

    /// <summary>Whatever lies below this node is drawn, and can be pressed, only inside this node's box.</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>
    /// A panel laid out for the reference screen: when the player's UI scale would make it larger than
    /// its parent, it and everything on it are drawn only as large as fits, so it is never cut off.
    /// </summary>
    public bool FitsParent { get; set; }

    /// <summary>This node and all on it are drawn at the player's UI scale (80–150 %), growing from its anchor.</summary>
    public bool FollowsUiScale { get; set; }

    public float Width => Size.X;
}

/// <summary>An on-screen text.</summary>
public sealed class Label : Part
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public Color Color { get; set; } = Color.White;
    public bool Bold { get; set; }

    /// <summary>0 left, 0.5 centre, 1 right; vertical is always centred in the rect.</summary>
    public float Align { get; set; } = 0.5f;
    public bool Enabled { get; set; } = true;

    /// <summary>Wraps at the rect's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Shown as written, never looked up: digits, key names, the countdown.</summary>
    public bool Verbatim { get; set; }

    /// <summary>Drawn over a soft dark copy of itself, so that it reads over the 3D world whatever lies behind it.</summary>
    public bool Shadow { get; set; }

    /// <summary>Tells two uses of one English text apart in the catalogues.</summary>
    public string? Context { get; set; }

    /// <summary>Filled into the translated text's {0}, {1}...; set a new array to change them.</summary>
    public object[]? Args { get; set; }

    /// <summary>With a plural, <see cref="Text"/> is the English for one and this for more; <see cref="Count"/> picks the form and fills {0}.</summary>
    public string? PluralText { get; set; }
    public long Count { get; set; }

    /// <summary>A text to look up, with the values for its placeholders.</summary>
    public void Set(string english, params object[] args)
    {
        Text = english;
        Args = args.Length == 0 ? null : args;
        PluralText = null;
    }

    /// <summary>A text in the form <paramref name="count"/> takes, with {0} the count.</summary>
    public void SetPlural(string one, string other, long count)
    {
        Text = one;
        PluralText = other;
        Count = count;
        Args = null;
    }

    internal string? Shown, ShownFrom, ShownPlural;
    internal object[]? ShownArgs;
    internal long ShownCount;
    internal int ShownVersion = -1;

    internal void Remember(string shown, int version)
    {
        Shown = shown;
        ShownFrom = Text;
        ShownPlural = PluralText;
        ShownArgs = Args;
        ShownCount = Count;
        ShownVersion = version;
    }
}

public enum FillStyle
{
    None, Horizontal, Vertical, Radial,
}

/// <summary>
/// A UI picture: a colour, an optional sprite, and a fill amount that is always clamped to 0..1.
/// </summary>
public sealed class Picture : Part
{
    private float fill = 1f;

    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
    public bool Enabled { get; set; } = true;
    public FillStyle Fill { get; set; } = FillStyle.None;

    /// <summary>Corner rounding in reference pixels.</summary>
    public float Rounding { get; set; }

    /// <summary>Panels block presses to what lies behind them.</summary>
    public bool BlocksPointer { get; set; } = true;

    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>One operation the scene binds to a button: a script's method, with an optional argument.</summary>
public sealed class ButtonBinding
{
    private readonly Action run;

    internal ButtonBinding(Script target, string method, object? argument, Action run)
    {
        Target = target;
        Method = method;
        Argument = argument;
        this.run = run;
    }

    public Script Target { get; }
    public string Method { get; }
    public object? Argument { get; }

    internal void Run() => run();

    public override string ToString() =>
        Target.GetType().Name + "." + Method + (Argument == null ? "" : "(" + Convert.ToString(Argument, System.Globalization.CultureInfo.InvariantCulture) + ")");

    /// <summary>The script a bound method belongs to; a lambda or another object's method has none to show.</summary>
    internal static Script OwnerOf(Delegate operation) =>
        operation.Target as Script
            ?? throw new ArgumentException($"a button binds a script's own method, not {operation.Method.Name}", nameof(operation));
}

/// <summary>
/// A tappable button. A press calls the operations the scene bound, in their listed order, then the
/// listeners added at run time.
/// </summary>
public sealed class TapButton : Part
{
    private readonly List<ButtonBinding> bindings = new();
    private readonly List<Action> listeners = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The screen's main action: keyboard and gamepad navigation starts here.</summary>
    public bool IsDefault { get; set; }

    /// <summary>The screen's way back (or out): Escape and the gamepad's B press it.</summary>
    public bool IsBack { get; set; }

    /// <summary>Off for a button that only makes sense under the pointer (a bar pressed where the value goes): navigation passes it by.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// A hold-to-drive control (pedal, steer button, wheel): it answers a held pointer, never takes the
    /// navigation's focus, and while one is within reach the arrow keys drive instead of navigating.
    /// </summary>
    public bool IsHoldControl { get; set; }

    /// <summary>True while a pointer holds it down (for hold-to-drive buttons).</summary>
    public bool IsHeld { get; internal set; }
    public bool IsHovered { get; internal set; }

    public IReadOnlyList<ButtonBinding> Bindings => bindings;
    public int ListenerCount => listeners.Count;

    /// <summary>Binds a script's method; the dump shows it as Script.Method.</summary>
    public TapButton Bind(Action operation)
    {
        bindings.Add(new ButtonBinding(ButtonBinding.OwnerOf(operation), operation.Method.Name, null, operation));
        return this;
    }

    /// <summary>Binds a script's method with the argument a press passes it; the dump shows Script.Method(arg).</summary>
    public TapButton Bind<T>(Action<T> operation, T argument)
    {
        bindings.Add(new ButtonBinding(ButtonBinding.OwnerOf(operation), operation.Method.Name, argument, () => operation(argument)));
        return this;
    }

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Acts as a tap on the button would.</summary>
    public void Press()
    {
        if (!Interactable || !IsAttached || !Node.ActiveInTree) return;
        var engine = Node.Scene?.Engine;
        if (engine == null) return;
        foreach (var b in bindings.ToArray()) engine.Invoke(b.Target, b.Method, b.Run);
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception ex) { engine.Log.Error($"{Node.Path}: button listener stopped: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
