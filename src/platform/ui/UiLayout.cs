using System.Numerics;

namespace SchoolBus.Platform;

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
    public static readonly UiBox Screen = new(0, 0, UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);

    /// <summary>The node's box; a node without a rect takes its parent's box, shifted by its local position.</summary>
    public static UiBox BoxOf(Node node)
    {
        if (node.Get<UiCanvas>() != null || node.Parent == null) return Screen;
        var parent = BoxOf(node.Parent);
        var rect = node.Get<UiRect>();
        var scale = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        if (rect == null) return parent with { X = parent.X + node.LocalPosition.X, Y = parent.Y + node.LocalPosition.Y };
        if (rect.Stretch)
        {
            return new UiBox(parent.X + rect.Inset + node.LocalPosition.X, parent.Y + rect.Inset + node.LocalPosition.Y,
                parent.Width - 2 * rect.Inset, parent.Height - 2 * rect.Inset);
        }
        float w = rect.Size.X * scale.X, h = rect.Size.Y * scale.Y;
        float ax = parent.X + parent.Width * rect.Anchor.X + node.LocalPosition.X;
        float ay = parent.Y + parent.Height * rect.Anchor.Y + node.LocalPosition.Y;
        return new UiBox(ax - w * rect.Pivot.X, ay - h * rect.Pivot.Y, w, h);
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

    /// <summary>The canvases of a scene, in drawing order.</summary>
    public static IEnumerable<Node> Canvases(Scene scene) =>
        scene.AllNodes().Where(n => n.ActiveInTree && n.Get<UiCanvas>() != null).OrderBy(n => n.Get<UiCanvas>()!.SortOrder);

    /// <summary>Nodes under a canvas in drawing order (parents before children), active ones only.</summary>
    public static IEnumerable<Node> DrawOrder(Node canvas)
    {
        foreach (var child in canvas.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            foreach (var n in ActiveSubtree(child)) yield return n;
        }
    }

    private static IEnumerable<Node> ActiveSubtree(Node node)
    {
        yield return node;
        foreach (var c in node.Children)
        {
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            foreach (var n in ActiveSubtree(c)) yield return n;
        }
    }

    /// <summary>The topmost button under a point, or null if a panel (or nothing) is hit first.</summary>
    public static TapButton? ButtonAt(Scene scene, Vector2 point)
    {
        foreach (var canvas in Canvases(scene).Reverse())
        {
            foreach (var node in DrawOrder(canvas).Reverse())
            {
                var button = node.Get<TapButton>();
                var picture = node.Get<Picture>();
                bool solid = button != null || (picture is { Enabled: true, BlocksPointer: true } && picture.Color.A > 0.01f);
                if (!solid || !BoxOf(node).Contains(point)) continue;
                if (ClipOf(node) is { } clip && !clip.Contains(point)) continue;
                return button is { Interactable: true } ? button : null;
            }
        }
        return null;
    }
}
