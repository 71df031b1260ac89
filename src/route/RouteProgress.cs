using SchoolBus.Platform;

namespace SchoolBus.Route;

/// <summary>
/// The route's one-time progress, shared by every physics step of a sequence and by every route
/// script in the scene. The running scene owns it, so a scene load starts with all of it cleared.
/// </summary>
public sealed class RouteProgress : SceneState
{
    public bool Open_controler;
    public bool Close_Controler;
    public bool Drop_Open_controler;
    public bool second_Drop_Open_controler;
    public bool Drop_Close_Controler;
    public bool second_Drop_Close_Controler;
    public bool refill;
}
