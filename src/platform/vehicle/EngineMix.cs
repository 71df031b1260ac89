namespace SchoolBus.Platform.Vehicle;

/// <summary>
/// The engine's sound as loops recorded at a few revs: idle, low and high firing layers, each played
/// faster or slower to the revs asked for, plus a dark rumble and a bright roar of noise shared out by
/// the load. Each loop is made at the loudness every loop of the game has.
/// </summary>
public sealed record EngineVoice(AudioClip Idle, AudioClip Low, AudioClip High, AudioClip Rumble, AudioClip Roar,
    float IdleRpm, float LowRpm, float HighRpm)
{
    public AudioClip this[int layer] => layer switch { 0 => Idle, 1 => Low, 2 => High, 3 => Rumble, _ => Roar };
}

/// <summary>How the layers share the revs and the load out between them.</summary>
public static class EngineMix
{
    public const int LayerCount = 5;

    /// <summary>Where idle gives way to low and low to high; equal-power crossfades between.</summary>
    public const float IdleToLowFrom = 850f, IdleToLowTo = 1250f, LowToHighFrom = 1450f, LowToHighTo = 1900f;

    public readonly record struct Layer(float Volume, float Pitch);

    public static void Share(EngineVoice voice, float rpm, float load, Span<Layer> into)
    {
        load = Math.Clamp(load, 0f, 1f);
        float toLow = Fade(rpm, IdleToLowFrom, IdleToLowTo), toHigh = Fade(rpm, LowToHighFrom, LowToHighTo);
        float idle = MathF.Cos(toLow * MathF.PI / 2);
        float low = MathF.Sin(toLow * MathF.PI / 2) * MathF.Cos(toHigh * MathF.PI / 2);
        float high = MathF.Sin(toHigh * MathF.PI / 2);
        float revs = Math.Clamp((rpm - Gearbox.IdleRpm) / (Gearbox.MaxRpm - Gearbox.IdleRpm), 0f, 1f);

        // a quiet idle, a working engine at full level; the load lifts it more than the revs do
        float overall = 0.4f + 0.6f * MathF.Max(load, 0.45f * revs + 0.25f * load);
        into[0] = new Layer(overall * idle, rpm / voice.IdleRpm);
        into[1] = new Layer(overall * low, rpm / voice.LowRpm);
        into[2] = new Layer(overall * high, rpm / voice.HighRpm);
        into[3] = new Layer(overall * 0.3f * (1f - 0.6f * load), 0.8f + 0.4f * revs);
        into[4] = new Layer(overall * 0.35f * load * (0.5f + 0.5f * revs), 0.85f + 0.35f * revs);
    }

    private static float Fade(float x, float from, float to) => Math.Clamp((x - from) / (to - from), 0f, 1f);
}
