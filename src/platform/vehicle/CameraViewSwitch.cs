using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// Next to the chase camera: the camera key steps through the views (chase, driver's seat, top), and
/// the view picked is kept for the rest of the session, so a restarted level and the return from a
/// stop's own camera come back to it.
/// </summary>
public sealed class CameraViewSwitch : Script
{
    public static CameraView Next(CameraView view) => view switch
    {
        CameraView.Chase => CameraView.Driver,
        CameraView.Driver => CameraView.Top,
        _ => CameraView.Chase,
    };

    protected internal override void Activated() => Chase().View = Engine.Settings.CameraView;

    protected internal override void Frame()
    {
        // paused, the keys may be busy with the pause dialog
        if (Time.Scale <= 0 || !Engine.Settings.Keys.WasPressed(Engine.Input, DriveAction.Camera)) return;
        var chase = Chase();
        chase.View = Next(chase.View);
        Engine.Settings.CameraView = chase.View;
    }

    private ChaseCamera Chase() => Node.Require<ChaseCamera>();
}
