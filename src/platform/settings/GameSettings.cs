namespace SchoolBus.Platform.Settings;

/// <summary>
/// The player's choices: sound levels, driving controls and the window. Kept apart from the saved
/// progress. Every value is held inside its range, whatever it is set to.
/// </summary>
public sealed partial class GameSettings
{
    public const float MinSensitivity = 0.5f, MaxSensitivity = 1.5f;
    public const int ControlModes = 3;

    private float master = 1f, music = 0.7f, effects = 1f, sensitivity = 1f;
    private int controlMode;
    private string language = Text.Language.EnglishCode;

    public float MasterVolume { get => master; set => master = Clamp(value, 0, 1, master); }
    public float MusicVolume { get => music; set => music = Clamp(value, 0, 1, music); }
    public float EffectsVolume { get => effects; set => effects = Clamp(value, 0, 1, effects); }

    /// <summary>Scales the player's steering: below 1 gentler, above 1 sharper.</summary>
    public float SteeringSensitivity { get => sensitivity; set => sensitivity = Clamp(value, MinSensitivity, MaxSensitivity, sensitivity); }

    /// <summary>The driving controls a level starts with: 0 buttons, 1 tilt, 2 steering wheel. Other numbers are ignored.</summary>
    public int ControlMode { get => controlMode; set => controlMode = value is >= 0 and < ControlModes ? value : controlMode; }

    public bool Fullscreen { get; set; }

    /// <summary>The language the game speaks ("en", "es", "pt-BR", "fr", "de", "pl", "tr", or "qps" for testing); English until the player picks. Other codes are ignored.</summary>
    public string Language { get => language; set => language = Text.Language.Find(value)?.Code ?? language; }

    /// <summary>The camera view picked during this run of the game; not saved.</summary>
    public CameraView CameraView { get; set; }

    public KeyBindings Keys { get; } = new();

    public GraphicsSettings Graphics { get; } = new();

    /// <summary>Whether play statistics may leave the machine: null until the player answers.</summary>
    public bool? AnalyticsConsent { get; set; }

    public const int MaxEndpointLength = 2048;
    private string endpoint = "";

    /// <summary>Where consented statistics go (an OTLP/HTTP base address); empty for none. Only http and https addresses are taken.</summary>
    public string AnalyticsEndpoint { get => endpoint; set => endpoint = IsEndpoint(value) ? value : endpoint; }

    public static bool IsEndpoint(string? value) =>
        value == "" || (value != null && value.Length <= MaxEndpointLength && SafeLink.IsWebLink(value));

    // ---- the city's traffic ----

    /// <summary>How busy the city's streets are. Numbers outside the four densities are ignored.</summary>
    public TrafficDensity Traffic { get => traffic; set => traffic = Enum.IsDefined(value) ? value : traffic; }

    private TrafficDensity traffic = TrafficDensity.Normal;

    /// <summary>Everything back to how the game ships, except the window, the picture, the language and the statistics answer, which are not preferences of play.</summary>
    public void ResetToDefaults()
    {
        var fresh = new GameSettings();
        master = fresh.master;
        music = fresh.music;
        effects = fresh.effects;
        sensitivity = fresh.sensitivity;
        controlMode = fresh.controlMode;
        traffic = fresh.traffic;
        Keys.ResetToDefaults();
        ResetSeat();
    }

    private static float Clamp(float value, float min, float max, float keep) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : keep;
}
