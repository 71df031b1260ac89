using NWaves.Filters.BiQuad;
using SchoolBus.Platform;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Scenes.Sounds;

/// <summary>Every sound of the game, made once when first asked for and shared by all scenes.</summary>
public static class SoundBank
{
    // repeated ticks stray a little in pitch and level, so a run of them sounds played, not stamped
    private static readonly SoundVariation Tick = new(0.06f, 1.5f);
    private static readonly SoundVariation Knock = new(0.04f, 1.5f);

    private static readonly Lazy<AudioClip> click = new(() => Synth.OneShot("click",
        Synth.Mix(Synth.Tone(1400, 900, 0.07f, 0.45f, Wave.Triangle, 40, 0.02f),
            Synth.Noise(0.03f, 0.2f, 120, new BandPassFilter(3000.0 / Synth.Rate, 1)), 0), Tick));

    private static readonly Lazy<AudioClip> pause = new(() => Synth.OneShot("pause",
        Synth.Mix(Synth.Tone(660, 660, 0.18f, 0.35f, Wave.Sine, 10), Synth.Tone(440, 440, 0.3f, 0.35f, Wave.Sine, 8, 0.08f), 0.12f)));

    private static readonly Lazy<AudioClip> complete = new(() => Synth.OneShot("complete", Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.13f, Wave.Triangle, 1f)));

    private static readonly Lazy<AudioClip> fail = new(() => Synth.OneShot("fail", Arpeggio([392f, 349.2f, 311.1f, 261.6f], 0.2f, Wave.Saw, 0.97f)));

    private static readonly Lazy<AudioClip> typewriter = new(() => Synth.OneShot("typewriter",
        Synth.Mix(Synth.Noise(0.035f, 0.5f, 140, new BandPassFilter(3200.0 / Synth.Rate, 1.2)),
            Synth.Tone(2200, 1800, 0.025f, 0.12f, Wave.Square, 180, 0.01f), 0), Tick));

    private static readonly Lazy<AudioClip> horn = new(() => Synth.OneShot("horn", AirHorn()));

    private static readonly Lazy<AudioClip> door = new(() => Synth.OneShot("door",
        Synth.Mix(Synth.Noise(0.55f, 0.35f, 5, new BandPassFilter(2500.0 / Synth.Rate, 0.6), attack: 0.03f),
            Synth.Tone(150, 95, 0.3f, 0.45f, Wave.Sine, 9, 0.05f), 0.05f), Knock));

    private static readonly Lazy<AudioClip> bye = new(() => Synth.OneShot("bye", Voices.Farewell()));

    private static readonly Lazy<AudioClip> countdown = new(() => Synth.OneShot("countdown",
        Synth.Mix(Synth.Tone(1175, 1175, 0.14f, 0.4f, Wave.Sine, 14, 0.04f), Synth.Tone(2350, 2350, 0.1f, 0.08f, Wave.Sine, 20, 0.04f), 0)));

    private static readonly Lazy<AudioClip> countdownLast = new(() => Synth.OneShot("countdown-last",
        Synth.Mix(Synth.Tone(1568, 1568, 0.2f, 0.4f, Wave.Triangle, 10, 0.05f), Synth.Tone(3136, 3136, 0.12f, 0.06f, Wave.Sine, 20, 0.04f), 0)));

    private static readonly Lazy<AudioClip> barrier = new(() => Synth.OneShot("barrier", BoomGate()));

    private static readonly Lazy<AudioClip> fountain = new(() => Synth.Loop("fountain", Splashing()));

    private static readonly Lazy<EngineVoice> engine = new(EngineLayers.Build);

    // the tunes take a fifth of a second each to make and 7 MB each to hold: each is made when a scene
    // first asks for it, on a worker, so no frame waits; one at a time, so only one tune's scraps are
    // held at once; and a level started from the command line holds its own tune only
    private static readonly Lazy<AudioClip>[] tunes =
    [
        new(() => Tune("music-menu", Tunes.Menu)),
        new(() => Tune("music-morning", Tunes.Morning)),
        new(() => Tune("music-crosstown", Tunes.Crosstown)),
    ];

    private static readonly object tuneGate = new();
    private static Task tuneMaking = Task.CompletedTask;

    private static AudioClip Tune(string name, Tune tune)
    {
        lock (tuneGate)
        {
            // a tune takes a core for a fifth of a second: not while the window opens
            var making = Task.WhenAll(tuneMaking, WindowOpening.Over).ContinueWith(_ => Arranger.Render(tune), TaskScheduler.Default);
            tuneMaking = making;
            return Synth.Loop(name, making);
        }
    }

    public static AudioClip Click => click.Value;
    public static AudioClip Pause => pause.Value;
    public static AudioClip Complete => complete.Value;
    public static AudioClip Fail => fail.Value;
    public static AudioClip Typewriter => typewriter.Value;
    public static AudioClip Horn => horn.Value;
    public static AudioClip Door => door.Value;
    public static AudioClip Bye => bye.Value;

    /// <summary>Each of the countdown's last seconds; the last three are higher.</summary>
    public static AudioClip Countdown => countdown.Value;
    public static AudioClip CountdownLast => countdownLast.Value;

    /// <summary>A boom gate's motor lifting its arm, and the arm coming to rest.</summary>
    public static AudioClip Barrier => barrier.Value;

    /// <summary>The park's fountain, splashing for as long as it is heard.</summary>
    public static AudioClip Fountain => fountain.Value;

    public static EngineVoice Engine => engine.Value;

    /// <summary>The menus' tune.</summary>
    public static AudioClip Music => tunes[0].Value;

    /// <summary>A level's tune: the levels take the two in turn.</summary>
    public static AudioClip LevelMusic(int level) => tunes[level % 2 == 1 ? 1 : 2].Value;

    /// <summary>Every one-shot the game plays.</summary>
    public static IReadOnlyList<AudioClip> OneShots => [Click, Pause, Complete, Fail, Typewriter, Horn, Door, Bye, Countdown, CountdownLast, Barrier];

    /// <summary>Every loop: the tunes and the engine's layers.</summary>
    public static IReadOnlyList<AudioClip> Loops =>
        [Music, LevelMusic(1), LevelMusic(2), Engine.Idle, Engine.Low, Engine.High, Engine.Rumble, Engine.Roar, Fountain];

    private static float[] Arpeggio(float[] notes, float gap, Wave wave, float glide)
    {
        var s = Synth.Silence(0.1f);
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            s = Synth.Mix(s, Synth.Tone(notes[i], notes[i] * glide, last ? 0.7f : 0.45f, 0.3f, wave, last ? 3 : 5, last ? 0.25f : 0.08f), i * gap);
        }
        return s;
    }

    /// <summary>An air horn: two brassy tones a third apart, a slight waver, its top rolled off.</summary>
    private static float[] AirHorn()
    {
        const float seconds = 0.6f;
        var s = Synth.Silence(seconds);
        var a = new Oscillator(Wave.Saw);
        var b = new Oscillator(Wave.Saw, 0.3);
        var tone = new LowPassFilter(2400.0 / Synth.Rate, 0.9);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float waver = 1 + 0.004f * MathF.Sin(t * MathF.Tau * 6);
            float attack = MathF.Min(1, t / 0.02f);
            s[i] = tone.Process((a.Next(370 * waver) + 0.85f * b.Next(466 * waver)) * attack * (1 - 0.2f * t));
        }
        return Synth.Released(s, 0.08f);
    }

    /// <summary>An electric motor winding up and along for as long as the arm takes to rise, then a soft stop.</summary>
    private static float[] BoomGate()
    {
        const float seconds = 1.2f;
        var s = Synth.Silence(seconds);
        var motor = new Oscillator(Wave.Saw);
        var body = new BandPassFilter(900.0 / Synth.Rate, 1.5);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float hz = 95 + 60 * MathF.Min(1, t / 0.25f) - 20 * MathF.Max(0, t - 0.9f) / 0.3f;
            s[i] = body.Process(motor.Next(hz) + 0.4f * motor.Next(hz * 0.5f)) * MathF.Min(1, t / 0.05f);
        }
        s = Synth.Released(s, 0.15f);
        return Synth.Mix(s, Synth.Tone(140, 90, 0.2f, 0.5f, Wave.Sine, 18, 0.05f), seconds - 0.05f);
    }

    /// <summary>Falling water: a seamless band of noise, with droplets scattered round the loop.</summary>
    private static float[] Splashing()
    {
        var rng = new Random(41);
        var s = new Spectrum(1 << 16).Band(400, 5000, 0.02f, rng).ToSamples();
        float rms = MathF.Sqrt(s.Average(x => x * x));
        for (int i = 0; i < 90; i++)
        {
            float hz = 1400 + 2200 * (float)rng.NextDouble();
            var drop = Synth.Tone(hz, hz * 1.6f, 0.02f, rms * 1.5f, Wave.Sine, 120, 0.008f);
            Synth.MixLooped(s, drop, rng.Next(s.Length));
        }
        return s;
    }
}
