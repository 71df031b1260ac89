using SchoolBus.Platform;
namespace SchoolBus.Score;

/// <summary>
/// The live notices of scored events, newest on top, each on screen for a few seconds of play. The stack
/// sits clear of the clock, the guide and the mirrors, and hides while the game is held (a dialog or a result panel is up).
/// </summary>
public sealed class ScoreNotices : Script
{
    /// <summary>Seconds of play a notice stays up.</summary>
    public const float Shown = 3f;

    public static readonly Color Gain = Color.Rgb(120, 230, 140), Loss = Color.Rgb(255, 120, 105);

    /// <summary>The lines, top first.</summary>
    public List<Label> Lines = new();

    /// <summary>Dialogs and panels the notices keep out of the way of while one is shown.</summary>
    public List<Node> Covers = new();

    private readonly List<float> ages = new();

    /// <summary>Puts <paramref name="text"/> on top, pushing the others down; the oldest falls off the bottom.</summary>
    public void Post(string text, bool gain)
    {
        while (ages.Count < Lines.Count) ages.Add(Shown);
        for (int i = Lines.Count - 1; i > 0; i--)
        {
            Lines[i].Text = Lines[i - 1].Text;
            Lines[i].Color = Lines[i - 1].Color;
            ages[i] = ages[i - 1];
        }
        if (Lines.Count == 0) return;
        Lines[0].Text = text;
        Lines[0].Color = gain ? Gain : Loss;
        ages[0] = 0;
        Refresh();
    }

    protected internal override void Frame()
    {
        if (ages.Count == 0) return;
        for (int i = 0; i < ages.Count; i++) ages[i] += Time.Delta;
        Refresh();
    }

    private void Refresh()
    {
        bool held = Time.Scale == 0 || Covered();
        for (int i = 0; i < Lines.Count; i++)
        {
            bool up = !held && i < ages.Count && ages[i] < Shown;
            var node = Lines[i].Node;
            if (node.ActiveSelf != up) node.Active = up;
        }
    }

    private bool Covered()
    {
        for (int i = 0; i < Covers.Count; i++)
            if (Covers[i].ActiveInTree) return true;
        return false;
    }

    /// <summary>How a scored event reads: its name and its points, "Red light −100".</summary>
    public static string Line(string name, int points) =>
        name + " " + (points >= 0 ? "+" : "\u2212") + Math.Abs(points).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
