namespace SchoolBus.Scenes.Sounds;

using SchoolBus.Platform;

/// <summary>Every sound of the game, made once at start-up and shared by all scenes.</summary>
public static class SoundBank
{
    private static readonly Lazy<AudioClip> click = new(() => Synth.Clip("click",
        Synth.Mix(Synth.Tone(1400, 900, 0.07f, 0.45f, Wave.Triangle, 40), Synth.Noise(0.02f, 0.15f, 120), 0)));

    private static readonly Lazy<AudioClip> pause = new(() => Synth.Clip("pause",
        Synth.Mix(Synth.Tone(660, 660, 0.18f, 0.35f, Wave.Sine, 10), Synth.Tone(440, 440, 0.3f, 0.35f, Wave.Sine, 8), 0.12f)));

    private static readonly Lazy<AudioClip> complete = new(() =>
    {
        var s = Synth.Silence(0.1f);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++) s = Synth.Mix(s, Synth.Tone(notes[i], notes[i], 0.5f, 0.3f, Wave.Triangle, 4), i * 0.13f);
        return Synth.Clip("complete", s);
    });

    private static readonly Lazy<AudioClip> fail = new(() =>
    {
        var s = Synth.Silence(0.1f);
        float[] notes = { 392f, 349.2f, 311.1f, 261.6f };
        for (int i = 0; i < notes.Length; i++) s = Synth.Mix(s, Synth.Tone(notes[i], notes[i] * 0.97f, 0.45f, 0.3f, Wave.Saw, 5), i * 0.2f);
        return Synth.Clip("fail", s);
    });

    private static readonly Lazy<AudioClip> typewriter = new(() => Synth.Clip("typewriter",
        Synth.Mix(Synth.Noise(0.03f, 0.35f, 150), Synth.Tone(2200, 1800, 0.02f, 0.15f, Wave.Square, 200), 0)));

    private static readonly Lazy<AudioClip> horn = new(() => Synth.Clip("horn",
        Synth.Mix(Synth.Tone(370, 370, 0.6f, 0.35f, Wave.Saw, 0.6f), Synth.Tone(466, 466, 0.6f, 0.3f, Wave.Saw, 0.6f), 0)));

    private static readonly Lazy<AudioClip> door = new(() => Synth.Clip("door",
        Synth.Mix(Synth.Noise(0.5f, 0.35f, 5), Synth.Tone(180, 120, 0.35f, 0.25f, Wave.Sine, 6), 0.05f)));

    private static readonly Lazy<AudioClip> bye = new(() =>
    {
        var s = Synth.Tone(880, 1100, 0.18f, 0.3f, Wave.Sine, 6);
        s = Synth.Mix(s, Synth.Tone(990, 1320, 0.25f, 0.3f, Wave.Sine, 5), 0.2f);
        return Synth.Clip("bye", s);
    });

    /// <summary>A steady engine hum; pitch follows the bus's speed when played as a loop.</summary>
    private static readonly Lazy<AudioClip> engine = new(() =>
    {
        var s = Synth.Silence(1f);
        double phase = 0, phase2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            phase += 55.0 / Synth.Rate;
            phase2 += 110.0 / Synth.Rate;
            s[i] = 0.22f * Synth.Shape(Wave.Saw, phase) + 0.12f * Synth.Shape(Wave.Square, phase2);
        }
        return Synth.Clip("engine", s);
    });

    /// <summary>A gentle looping menu tune.</summary>
    private static readonly Lazy<AudioClip> music = new(() =>
    {
        float[] melody = { 523.25f, 659.25f, 783.99f, 659.25f, 587.33f, 698.46f, 880f, 698.46f, 523.25f, 659.25f, 783.99f, 1046.5f, 987.77f, 783.99f, 659.25f, 587.33f };
        float[] bass = { 130.81f, 130.81f, 174.61f, 174.61f, 130.81f, 130.81f, 196f, 196f };
        const float beat = 0.3f;
        var s = Synth.Silence(melody.Length * beat);
        for (int i = 0; i < melody.Length; i++) s = Synth.Mix(s, Synth.Tone(melody[i], melody[i], beat * 1.2f, 0.16f, Wave.Triangle, 5), i * beat);
        for (int i = 0; i < bass.Length; i++) s = Synth.Mix(s, Synth.Tone(bass[i], bass[i], beat * 2, 0.14f, Wave.Sine, 2), i * beat * 2);
        Array.Resize(ref s, (int)(melody.Length * beat * Synth.Rate));
        return Synth.Clip("music", s);
    });

    public static AudioClip Click => click.Value;
    public static AudioClip Pause => pause.Value;
    public static AudioClip Complete => complete.Value;
    public static AudioClip Fail => fail.Value;
    public static AudioClip Typewriter => typewriter.Value;
    public static AudioClip Horn => horn.Value;
    public static AudioClip Door => door.Value;
    public static AudioClip Bye => bye.Value;
    public static AudioClip Engine => engine.Value;
    public static AudioClip Music => music.Value;
}
