using System.Numerics;

namespace SchoolBus.Platform.Ui;

/// <summary>A rectangle in UI reference pixels (x right, y down).</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>The overlap of two boxes; empty (zero size) when they do not meet.</summary>
    public UiBox Intersect(UiBox other)
    {
        float left = Math.Max(X, other.X), top = Math.Max(Y, other.Y);
        float right = Math.Min(X + Width, other.X + other.Width), bottom = Math.Min(Y + Height, other.Y + other.Height);
        return new UiBox(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}

/// <summary>Works out where UI nodes sit on the reference screen.</summary>
public static class UiLayout
{
    public static readonly UiBox Reference = new(0, 0, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);

    /// <summary>The player's UI scale, for the nodes that follow it.</summary>
    public static float UiScaleOf(Scene? scene) => scene?.Engine.Settings.UiScale ?? 1;

    /// <summary>The canvas of the scene's engine, as the host last sized it.</summary>
    public static UiBox ScreenOf(Scene? scene) => scene?.Engine.Services.Screen.Box ?? Reference;

    /// <summary>Room a fitted panel keeps from its parent's edges, reference pixels.</summary>
    public const float FitMargin = 8;

    /// <summary>The node's box; a node without a rect takes its parent's box, shifted by its local position.</summary>
    public static UiBox BoxOf(Node node) => Place(node).Box;

    /// <summary>How much larger than laid out the node is drawn: the player's UI scale where it follows it, less inside a panel fitted to the screen.</summary>
    public static float ScaleOf(Node node) => Place(node).Scale;

    private static (UiBox Box, float Scale) Place(Node node)
    {
        if (node.Get<UiCanvas>() != null || node.Parent == null) return (ScreenOf(node.Scene), 1);
        var (parent, k) = Place(node.Parent);
        var rect = node.Get<UiRect>();
        // a node at the player's scale grows about its anchor, its distance from it too, so neighbours on one anchor keep apart
        if (rect is { FollowsUiScale: true }) k *= UiScaleOf(node.Scene);
        var at = new Vector2(node.LocalPosition.X, node.LocalPosition.Y) * k;
        if (rect == null) return (parent with { X = parent.X + at.X, Y = parent.Y + at.Y }, k);
        if (rect.Stretch)
        {
            float inset = rect.Inset * k;
            return (new UiBox(parent.X + inset + at.X, parent.Y + inset + at.Y, parent.Width - 2 * inset, parent.Height - 2 * inset), k);
        }
        float w = rect.Size.X * node.LocalScale.X * k, h = rect.Size.Y * node.LocalScale.Y * k;
        if (rect.FitsParent && w > 0 && h > 0)
        {
            float fit = MathF.Min(1, MathF.Min((parent.Width - 2 * FitMargin) / w, (parent.Height - 2 * FitMargin) / h));
            if (fit > 0)
            {
                w *= fit;
                h *= fit;
                k *= fit;
            }
        }
        float ax = parent.X + parent.Width * rect.Anchor.X + at.X;
        float ay = parent.Y + parent.Height * rect.Anchor.Y + at.Y;
        return (new UiBox(ax - w * rect.Pivot.X, ay - h * rect.Pivot.Y, w, h), k);
    }

    /// <summary>
    /// The area a node may be drawn and pressed in: the overlap of the boxes of its ancestors that clip
    /// their children, or null when none does.
    /// </summary>
    public static UiBox? ClipOf(Node node)
    {
        UiBox? clip = null;
        for (var p = node.Parent; p != null && p.Get<UiCanvas>() == null; p = p.Parent)
        {
            if (p.Get<UiRect>() is not { ClipsChildren: true }) continue;
            var box = BoxOf(p);
            clip = clip is { } c ? c.Intersect(box) : box;
        }
        return clip;
    }

    /// <summary>The live canvases of a scene, in drawing order, into a list the caller keeps (so a frame allocates nothing).</summary>
    public static void Canvases(Scene scene, List<Node> into)
    {
        into.Clear();
        foreach (var node in scene.CanvasNodes())
        {
            if (!node.ActiveInTree) continue;
            // insertion sort: stable, as the canvases are few, and without a comparer to allocate
            int order = node.Get<UiCanvas>()!.SortOrder, at = into.Count;
            while (at > 0 && into[at - 1].Get<UiCanvas>()!.SortOrder > order) at--;
            into.Insert(at, node);
        }
    }

    /// <summary>Nodes under a canvas in drawing order (parents before children), active ones only, into a list the caller keeps.</summary>
    public static void DrawOrder(Node canvas, List<Node> into)
    {
        into.Clear();
        AddActiveChildren(canvas, into);
    }

    private static void AddActiveChildren(Node node, List<Node> into)
    {
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            into.Add(child);
            AddActiveChildren(child, into);
        }
    }

    [ThreadStatic] private static List<Node>? canvasScratch;
    [ThreadStatic] private static List<Node>? nodeScratch;

    /// <summary>The topmost button under a point, or null if a panel (or nothing) is hit first.</summary>
    public static TapButton? ButtonAt(Scene scene, Vector2 point)
    {
        var canvases = canvasScratch ??= new List<Node>();
        var nodes = nodeScratch ??= new List<Node>();
        Canvases(scene, canvases);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            DrawOrder(canvases[c], nodes);
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var node = nodes[i];
                var button = node.Get<TapButton>();
                var picture = node.Get<Picture>();
                bool solid = button != null || (picture is { Enabled: true, BlocksPointer: true } && picture.Color.A > 0.01f);
                if (!solid || !BoxOf(node).Contains(point)) continue;
                if (ClipOf(node) is { } clip && !clip.Contains(point)) continue;
                nodes.Clear();
                canvases.Clear();
                return button is { Interactable: true } ? button : null;
            }
        }
        // emptied, so the scratch lists never keep a scene alive after it has gone
        nodes.Clear();
        canvases.Clear();
        return null;
    }
}
