using System.Numerics;
using SchoolBus.Platform;
using SchoolBus.Platform.Audio;
using SchoolBus.Route;

namespace SchoolBus.Scenes.City;

/// <summary>A boom gate: a post, a striped arm across the way that "BarrierAnim" lifts, and the volume that sees the bus coming.</summary>
public static class BarrierBuilder
{
    public const float ArmLength = 7.5f;

    public static Node Build(Node parent, int index, BarrierSite site)
    {
        var gate = parent.AddChild("Barrier" + index);
        gate.LocalPosition = site.Gate.Position + new Vector3(0, CityLayout.CurbHeight, 0);
        gate.LocalRotation = site.Gate.Rotation;
        // the post stands on the way's right; the arm reaches to the left
        var post = new MeshBuilder("barrier post")
            .Box(new Vector3(ArmLength / 2 + 0.4f, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.5f), Color.Rgb(240, 200, 40))
            .Box(new Vector3(ArmLength / 2 + 0.4f, 1.15f, 0), new Vector3(0.6f, 0.2f, 0.6f), Color.Rgb(60, 60, 60));
        gate.AddChild("Post").Add(new MeshView { Mesh = post.Mesh });

        var arm = gate.AddChild("Arm");
        arm.LocalPosition = new Vector3(ArmLength / 2 + 0.4f, 1.0f, 0);
        var stripes = new MeshBuilder("barrier arm");
        for (int i = 0; i < 8; i++)
            stripes.Box(new Vector3(-(i + 0.5f) * ArmLength / 8, 0, 0), new Vector3(ArmLength / 8, 0.14f, 0.12f), i % 2 == 0 ? Color.Rgb(220, 40, 40) : Color.White);
        arm.Add(new MeshView { Mesh = stripes.Mesh });

        var lift = new AnimationClip("BarrierAnim");
        lift.Add(TrackTarget.Rotation, "Arm").At(0, 0, 0, 0).At(1.2f, 0, 0, -82);
        gate.Add(new AnimationPlayer().Add(lift));
        gate.Add(new AudioEmitter { InWorld = true });
        gate.Add(new AnimationCue { Animation = lift.Name, Sound = SoundBank.Barrier });

        var volume = parent.AddChild("Barrier" + index + " volume", "Barrier" + index);
        volume.LocalPosition = site.Trigger.Position;
        volume.LocalRotation = site.Trigger.Rotation;
        volume.Add(new BoxShape { IsTrigger = true, Center = new Vector3(0, 1.5f, 0), Size = new Vector3(8, 3, 4) });
        return gate;
    }
}
