using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Kit;

/// <summary>
/// Builds the game's UI pieces with one look: rounded panels, large buttons with a caption, legible text.
/// Sizes are in 1280×720 reference pixels.
/// </summary>
public static class UiKit
{
    public static readonly Color PanelColor = Color.Rgb(24, 34, 52, 235);
    public static readonly Color AccentYellow = Color.Rgb(255, 196, 37);
    public static readonly Color ButtonGreen = Color.Rgb(46, 170, 80);
    public static readonly Color ButtonBlue = Color.Rgb(40, 120, 210);
    public static readonly Color ButtonRed = Color.Rgb(210, 62, 52);
    public static readonly Color ButtonGray = Color.Rgb(90, 100, 115);
    public static readonly Color TextDark = Color.Rgb(20, 24, 32);

    /// <summary>Anchors in a parent's rect, the ones screens use most.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 0f), Bottom = new(0.5f, 1f);

    public static Node Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var node = scene.AddRoot(name);
        node.Add(new UiCanvas { SortOrder = sortOrder });
        return node;
    }

    /// <summary>A node placed at an anchor of its parent, with its pivot at the same relative point.</summary>
    public static Node Box(Node parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var node = parent.AddChild(name);
        node.Add(new UiRect { Anchor = anchor, Pivot = anchor, Size = size });
        node.LocalPosition = new Vector3(offset, 0);
        return node;
    }

    /// <summary>A coloured rectangle (rounded), which blocks presses to what lies behind it.</summary>
    public static Node Panel(Node parent, string name, Vector2 anchor, Vector2 size, Color color, Vector2 offset = default, float rounding = 18)
    {
        var node = Box(parent, name, anchor, size, offset);
        node.Add(new Picture { Color = color, Rounding = rounding });
        return node;
    }

    /// <summary>A full-screen shade, for dimming the game behind a dialog.</summary>
    public static Node Shade(Node parent, string name, float alpha = 0.55f)
    {
        var node = parent.AddChild(name);
        node.Add(new UiRect { Stretch = true });
        node.Add(new Picture { Color = new Color(0, 0, 0, alpha) });
        return node;
    }

    public static Label Text(Node parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset = default, Color? color = null, bool bold = false, float align = 0.5f)
    {
        var node = Box(parent, name, anchor, box, offset);
        return node.Add(new Label { Text = text, FontSize = size, Color = color ?? Color.White, Bold = bold, Align = align, Wrap = true });
    }

    /// <summary>A large button with a caption; bind its operations on the returned part.</summary>
    public static TapButton Button(Node parent, string name, string caption, Vector2 anchor, Vector2 size, Color color, Vector2 offset = default, float fontSize = 30)
    {
        var node = Panel(parent, name, anchor, size, color, offset, rounding: Math.Min(size.Y / 2, 22));
        if (caption.Length > 0)
        {
            var text = node.AddChild("Caption");
            text.Add(new UiRect { Stretch = true });
            text.Add(new Label { Text = caption, FontSize = fontSize, Bold = true, Color = Color.White });
        }
        return node.Add(new TapButton());
    }

    /// <summary>A caption that is a sign (II for pause, X to close), the same in every language.</summary>
    public static TapButton AsSymbol(this TapButton button)
    {
        button.Node.Child(0).Require<Label>().Verbatim = true;
        return button;
    }

    /// <summary>Marks the screen's way back (or out): Escape and the gamepad's B press it.</summary>
    public static TapButton AsBack(this TapButton button)
    {
        button.IsBack = true;
        return button;
    }

    /// <summary>Marks the screen's main action, where keyboard and gamepad navigation starts.</summary>
    public static TapButton AsDefault(this TapButton button)
    {
        button.IsDefault = true;
        return button;
    }

    /// <summary>Draws the node, and all on it, at the player's UI scale.</summary>
    public static Node AtUiScale(this Node node)
    {
        node.Require<UiRect>().FollowsUiScale = true;
        return node;
    }

    /// <summary>A standard dialog: shade, centred panel with a title and a line of text. Add buttons to <c>Body</c>.</summary>
    public static Node Dialog(Node parent, string name, string title, string line, Vector2 size, Color? titleColor = null)
    {
        var root = parent.AddChild(name);
        root.Add(new UiRect { Stretch = true });
        Shade(root, "Shade");
        var body = Panel(root, "Body", new Vector2(0.5f, 0.5f), size, PanelColor);
        body.AtUiScale().Require<UiRect>().FitsParent = true;
        Text(body, "Title", title, 46, new Vector2(0.5f, 0f), new Vector2(size.X - 40, 70), new Vector2(0, 24), titleColor ?? AccentYellow, bold: true);
        if (line.Length > 0) Text(body, "Line", line, 26, new Vector2(0.5f, 0f), new Vector2(size.X - 60, 70), new Vector2(0, 98));
        return root;
    }

    /// <summary>Makes a dialog's panel opaque, for a dialog that opens over another one; returns its body.</summary>
    public static Node SolidBody(Node dialog)
    {
        var body = dialog.Child(1);
        body.Require<Picture>().Color = PanelColor.WithAlpha(1);
        return body;
    }
}
