namespace SchoolBus.Platform.Hosting;

/// <summary>A button to press at a moment of real time: a node's name, or its path as a dump writes it.</summary>
public sealed record ClickAt(string Target, double Seconds);

/// <summary>Everything the command line asked for. Defaults are a normal windowed run.</summary>
public sealed record HostOptions
{
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public IReadOnlyList<KeyValuePair<string, int>> Prefs { get; init; } = [];
    public bool Headless { get; init; }

    /// <summary>Frames per second: the fixed step when headless, the target rate in the window.</summary>
    public float? Fps { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public IReadOnlyList<ClickAt> Clicks { get; init; } = [];
    public string? DumpFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public bool Bench { get; init; }
    public string? BenchOut { get; init; }
    public double? SoakMinutes { get; init; }
    public int? SoakWindowRestarts { get; init; }
    public bool ReportFirstFrame { get; init; }
    public bool ReportMemory { get; init; }
    public bool Autoplay { get; init; }
    public int? Seed { get; init; }
    public Settings.TrafficDensity? Traffic { get; init; }

    /// <summary>Keys held and pressed by the command line, as the keyboard would.</summary>
    public IReadOnlyList<KeyHold> Holds { get; init; } = [];

    /// <summary>Gamepad axes held by the command line.</summary>
    public IReadOnlyList<AxisHold> Axes { get; init; } = [];

    /// <summary>A recorded run to play back instead of playing.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Write every sound as a WAV file into this folder, then quit.</summary>
    public string? ExportSoundsDir { get; init; }
    public bool Help { get; init; }
    public bool ShowVersion { get; init; }
    public bool ForceCrash { get; init; }

    public float FramesPerSecond => Fps ?? 60f;
}
