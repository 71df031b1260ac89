using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Replay;
using SchoolBus.Scenes.Bus;

namespace SchoolBus.Scenes.City;

/// <summary>The ghost bus: the bus's body alone, see-through and pale, with the notice it shows when a best run cannot be read.</summary>
public static class GhostBusRig
{
    public static readonly Color Tint = new(0.85f, 0.95f, 1f, 0.5f);

    public static GhostBus Build(Node world, Node canvas, int level)
    {
        var root = world.AddChild("Ghost Bus");
        var model = root.AddChild("Model");
        model.Add(new MeshView { Mesh = BusModel.Body(), Tint = Tint });
        var notice = UiKit.Text(canvas, "GhostNotice", "", 24, new Vector2(0.5f, 1f), new Vector2(900, 40), new Vector2(0, -150), Color.Rgb(255, 220, 120));
        return root.Add(new GhostBus { Level = level, Model = model, Notice = notice });
    }
}
