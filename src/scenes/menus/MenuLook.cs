using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Scenes.Menus;

/// <summary>The pieces both menu screens share: the title, icons drawn from shapes, and the clear corner.</summary>
public static class MenuLook
{
    /// <summary>Top-left corner kept clear on both screens for the cross-promotion icon.</summary>
    public static readonly UiBox PromoCorner = new(20, 20, 150, 150);

    public static readonly Color Shadow = Color.Rgb(20, 24, 32, 200);

    /// <summary>Text with a dark drop shadow, so it reads over the moving street.</summary>
    public static Label ShadowedText(Node parent, string name, string text, float size, Vector2 box, Vector2 offset, Color color)
    {
        var group = UiKit.Box(parent, name, new Vector2(0.5f, 0f), box, offset);
        float drop = MathF.Max(2, size / 22);
        UiKit.Text(group, "Shadow", text, size, new Vector2(0.5f, 0.5f), box, new Vector2(drop, drop * 1.3f), Shadow, bold: true);
        return UiKit.Text(group, "Text", text, size, new Vector2(0.5f, 0.5f), box, color: color, bold: true);
    }

    /// <summary>A flat shape that never takes a press.</summary>
    public static Node Shape(Node parent, string name, Vector2 anchor, Vector2 size, Color color, Vector2 offset = default, float rounding = 0)
    {
        var node = UiKit.Panel(parent, name, anchor, size, color, offset, rounding);
        node.Require<Picture>().BlocksPointer = false;
        return node;
    }

    /// <summary>A padlock: shackle, body and keyhole.</summary>
    public static Node Padlock(Node parent, Vector2 offset, float scale, Color metal, Color behind)
    {
        var lockIcon = UiKit.Box(parent, "Padlock", new Vector2(0.5f, 0.5f), new Vector2(64, 76) * scale, offset);
        var centre = new Vector2(0.5f, 0f);
        Shape(lockIcon, "Shackle", centre, new Vector2(46, 46) * scale, metal, Vector2.Zero, 23 * scale);
        Shape(lockIcon, "Hole", centre, new Vector2(26, 36) * scale, behind, new Vector2(0, 10) * scale, 13 * scale);
        Shape(lockIcon, "Body", new Vector2(0.5f, 1f), new Vector2(64, 46) * scale, metal, Vector2.Zero, 8 * scale);
        Shape(lockIcon, "Keyhole", new Vector2(0.5f, 1f), new Vector2(12, 12) * scale, behind, new Vector2(0, -22) * scale, 6 * scale);
        Shape(lockIcon, "KeySlot", new Vector2(0.5f, 1f), new Vector2(5, 14) * scale, behind, new Vector2(0, -12) * scale, 2 * scale);
        return lockIcon;
    }

    /// <summary>A strip of film: a dark frame with sprocket holes and a bright picture in the middle.</summary>
    public static Node FilmIcon(Node parent, Vector2 anchor, Vector2 offset)
    {
        var film = Shape(parent, "FilmIcon", anchor, new Vector2(58, 44), Color.Rgb(24, 26, 30), offset, 5);
        for (int i = 0; i < 4; i++)
        {
            Shape(film, "HoleTop" + i, new Vector2(0f, 0f), new Vector2(7, 6), Color.White, new Vector2(6 + i * 13, 4), 1);
            Shape(film, "HoleBottom" + i, new Vector2(0f, 1f), new Vector2(7, 6), Color.White, new Vector2(6 + i * 13, -4), 1);
        }
        Shape(film, "Picture", new Vector2(0.5f, 0.5f), new Vector2(40, 20), Color.Rgb(120, 200, 255), Vector2.Zero, 3);
        return film;
    }

    /// <summary>A scale pulse for button presses and attention; ends where it began.</summary>
    public static AnimationClip Pulse(string name, float peak, float seconds, int beats = 1)
    {
        var clip = new AnimationClip(name);
        var track = clip.Add(TrackTarget.Scale).At(0, 1, 1, 1);
        float beat = seconds / beats;
        for (int i = 0; i < beats; i++)
            track.At(beat * (i + 0.5f), peak, peak, 1).At(beat * (i + 1), 1, 1, 1);
        return clip;
    }

    /// <summary>A direct child by name; a builder asking for one that is not there is a bug in the builder.</summary>
    public static Node ChildNamed(Node node, string childName) =>
        node.Find(childName) ?? throw new SceneReferenceException($"'{node.Path}' has no child '{childName}'");
}
