using System.Globalization;
using System.Numerics;
using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>Tells the driver of the older level how far the finish is and which way it lies.</summary>
public sealed class FinishCompass : Script
{
    public Node? Vehicle;
    public Node? Goal;
    public Label? Readout;

    private (string, int) shown;

    protected internal override void Frame()
    {
        var vehicle = Need(Vehicle);
        var goal = Need(Goal);
        var label = Need(Readout);
        var to = goal.Position - vehicle.Position;
        to.Y = 0;
        float metres = to.Length();
        var shown = (Arrow(vehicle, to), (int)MathF.Round(metres));
        if (shown == this.shown && label.Args != null) return;
        this.shown = shown;
        label.Set("{0} FINISH {1} m", shown.Item1, shown.Item2);
    }

    /// <summary>Straight on, right, left or behind, from the vehicle's heading.</summary>
    private static string Arrow(Node vehicle, Vector3 to)
    {
        if (to.LengthSquared() < 1e-4f) return "\u2191";
        var forward = vehicle.Forward;
        float ahead = Vector3.Dot(forward, to);
        float right = Vector3.Dot(vehicle.Right, to);
        if (ahead >= MathF.Abs(right)) return "\u2191";
        if (-ahead >= MathF.Abs(right)) return "\u2193";
        return right > 0 ? "\u2192" : "\u2190";
    }
}
