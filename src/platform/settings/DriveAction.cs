namespace SchoolBus.Platform.Settings;

/// <summary>The driving controls a player can put on keys of their choice.</summary>
public enum DriveAction
{
    Throttle, Brake, SteerLeft, SteerRight, Horn, Camera, Reset, Cruise, Map,
}
