using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Level;

/// <summary>
/// Makes the level clock hard to miss in its last seconds: the digits turn red and grow, with their
/// panel, and beat gently once a second. Only the look changes; the countdown and its text are the manager's.
/// </summary>
public sealed class ClockAlert : Script
{
    /// <summary>Seconds left from which the clock stands out.</summary>
    public const float From = 20f;

    private const float Grown = 1.22f, Beat = 0.06f;

    /// <summary>The panel's height grows by this much less than its width, so it stays clear of what sits below.</summary>
    private const float FlatterBy = 0.7f;

    public static readonly Color Urgent = Color.Rgb(255, 72, 60);

    public LevelManage? Manager;
    public Node? Panel;
    public Label? Digits;

    private Vector2 panelSize, digitsSize;
    private float fontSize;
    private Color colour;

    /// <summary>How much larger than usual the clock is drawn with so many seconds left.</summary>
    public static float Swell(float timeLeft)
    {
        if (!(timeLeft <= From)) return 1;
        float beat = 0.5f + 0.5f * MathF.Cos(MathF.Tau * MathF.Max(0, timeLeft));
        return Grown + Beat * beat;
    }

    protected internal override void Created()
    {
        panelSize = Rect(Need(Panel)).Size;
        digitsSize = Rect(Need(Digits).Node).Size;
        fontSize = Need(Digits).FontSize;
        colour = Need(Digits).Color;
    }

    protected internal override void LateFrame()
    {
        var manager = Need(Manager);
        float swell = Swell(manager.TimeLeft);
        var digits = Need(Digits);
        digits.FontSize = fontSize * swell;
        digits.Color = swell > 1 ? Urgent : colour;
        Rect(Need(Panel)).Size = new Vector2(panelSize.X * swell, panelSize.Y * (1 + (swell - 1) * (1 - FlatterBy)));
        Rect(digits.Node).Size = digitsSize * swell;
    }

    private static UiRect Rect(Node node) => node.Require<UiRect>();
}
