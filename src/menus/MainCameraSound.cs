using SchoolBus.Platform;

namespace SchoolBus.Menus;

/// <summary>Menu clicks sound through the audio source on the camera that is drawing.</summary>
public static class MainCameraSound
{
    public static void Play(Scene scene, AudioClip? clip)
    {
        var camera = scene.AllParts<ViewCamera>()
            .Where(c => c.Enabled && c.Node.ActiveInTree)
            .OrderByDescending(c => c.Depth)
            .FirstOrDefault()
            ?? throw new SceneReferenceException("no camera is drawing, so no click can sound");
        camera.Node.Require<AudioEmitter>().PlayOnce(clip);
    }
}
