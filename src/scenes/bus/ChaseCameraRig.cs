using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Scenes.Bus;

/// <summary>The chase camera: a view camera, the audio source the level sound plays on, the follower and its view switch.</summary>
public sealed record ChaseCameraRig(Node Node, ChaseCamera Chase, ViewCamera View, AudioEmitter Audio)
{
    public const string NodeName = "RCCCamera";

    public static ChaseCameraRig Build(Scene scene)
    {
        var node = scene.AddRoot(NodeName);
        var view = node.Add(new ViewCamera { FieldOfView = 60f, Near = 0.2f, Far = 650f });
        var audio = node.Add(new AudioEmitter());
        var chase = node.Add(new ChaseCamera());
        node.Add(new CameraViewSwitch());
        return new ChaseCameraRig(node, chase, view, audio);
    }
}
