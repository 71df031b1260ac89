using SchoolBus.Platform;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Level;

/// <summary>
/// The bus's side mirrors, and in the driver's seat the rear view too, shown while the player's
/// mirrors setting is on, in the chase and driver's views (the view from above sees behind anyway)
/// and while the bus is driven (a stop's own camera shows the doors instead).
/// </summary>
public sealed class MirrorSet : Script
{
    public Node? Bus;
    public List<Node> Sides = new();
    public Node? Rear;

    protected internal override void LateFrame()
    {
        var settings = Engine.Settings;
        bool driving = Bus?.Get<Body>() is { Kinematic: false };
        bool sides = settings.Mirrors && driving && settings.CameraView != CameraView.Top;
        for (int i = 0; i < Sides.Count; i++) Sides[i].Active = sides;
        if (Rear != null) Rear.Active = sides && settings.CameraView == CameraView.Driver;
    }
}
