using System.Numerics;
using SchoolBus.Platform;
using static SchoolBus.Scenes.Bus.BusShape;

namespace SchoolBus.Scenes.Bus;

/// <summary>The folding front door: two glazed leaves that swing out from hinges at the door's edges.</summary>
public static class BusDoor
{
    public const string Open = "DoorAnim", Close = "Door_Close_Anim";
    public const float SwingDegrees = 82f, Seconds = 0.7f;

    /// <summary>Adds the door node (its emitter plays the door sound) with its two animations.</summary>
    public static Node Build(Node bus)
    {
        var door = bus.AddChild("Door");
        door.LocalPosition = new Vector3(Side + 0.03f, 0, DoorMiddle);
        door.Add(new AudioEmitter { InWorld = true });

        float half = DoorWidth / 2;
        Leaf(door, "LeafFront", half, -half);
        Leaf(door, "LeafRear", -half, half);

        var player = door.Add(new AnimationPlayer());
        player.Add(Swing(Open, 0, SwingDegrees));
        player.Add(Swing(Close, SwingDegrees, 0));
        return door;
    }

    private static void Leaf(Node door, string name, float hingeZ, float reach)
    {
        var leaf = door.AddChild(name);
        leaf.LocalPosition = new Vector3(0, 0, hingeZ);
        leaf.Add(new MeshView { Mesh = BusModel.DoorLeaf(reach) });
    }

    /// <summary>The front leaf turns one way and the rear leaf the other, so both free edges swing outward.</summary>
    private static AnimationClip Swing(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        clip.Add(TrackTarget.Rotation, "LeafFront").At(0, 0, -from).At(Seconds, 0, -to);
        clip.Add(TrackTarget.Rotation, "LeafRear").At(0, 0, from).At(Seconds, 0, to);
        return clip;
    }
}
