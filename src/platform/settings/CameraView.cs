namespace SchoolBus.Platform.Settings;

/// <summary>Where the vehicle's camera watches from.</summary>
public enum CameraView
{
    /// <summary>Behind and above, swinging round through turns.</summary>
    Chase,

    /// <summary>From the driver's seat, out of the windscreen.</summary>
    Driver,

    /// <summary>High above and a little behind, looking down the road ahead.</summary>
    Top,
}
