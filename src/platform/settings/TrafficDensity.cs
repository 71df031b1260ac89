namespace SchoolBus.Platform.Settings;

/// <summary>How much traffic and how many pedestrians the city has.</summary>
public enum TrafficDensity
{
    Off, Light, Normal, Busy,
}

public static class TrafficDensities
{
    public static readonly TrafficDensity[] All = [TrafficDensity.Off, TrafficDensity.Light, TrafficDensity.Normal, TrafficDensity.Busy];

    /// <summary>The name the settings file and the command line use: "off", "light", "normal", "busy".</summary>
    public static string NameOf(TrafficDensity density) => density switch
    {
        TrafficDensity.Off => "off",
        TrafficDensity.Light => "light",
        TrafficDensity.Busy => "busy",
        _ => "normal",
    };

    public static TrafficDensity? Named(string? name) => name switch
    {
        "off" => TrafficDensity.Off,
        "light" => TrafficDensity.Light,
        "normal" => TrafficDensity.Normal,
        "busy" => TrafficDensity.Busy,
        _ => null,
    };
}
