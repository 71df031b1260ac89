namespace SchoolBus.Platform.Audio;

/// <summary>
/// The game's own mixer: one-shots and loops summed into interleaved stereo, then the master limiter.
/// Nothing starts or stops on a hard edge: loops fade in and out, a paused loop keeps its place, and a
/// voice taken for a newer play fades first. Its methods are called from one thread only.
/// </summary>
public sealed class SoftMixer
{
    /// <summary>How long a loop takes to fade in or out, and a stolen voice to fade away.</summary>
    public const float FadeSeconds = 0.04f;

    /// <summary>Plays of one clip at once; a newer one retires the oldest.</summary>
    public const int PlaysPerClip = 4;

    private const int VoiceCount = 48;

    private readonly Voice[] voices = new Voice[VoiceCount];
    private readonly float fadeStep, glide;
    private readonly PeakLimiter limiter;
    private long started;

    public SoftMixer(int sampleRate)
    {
        SampleRate = sampleRate;
        fadeStep = 1f / (FadeSeconds * sampleRate);
        // volume and place changes glide over about 10 ms, so a frame's step is not a click
        glide = 1f - MathF.Exp(-1f / (0.01f * sampleRate));
        limiter = new PeakLimiter(sampleRate);
        for (int i = 0; i < voices.Length; i++) voices[i] = new Voice();
    }

    public int SampleRate { get; }

    /// <summary>Voices sounding or fading, for tests and the benchmark.</summary>
    public int Busy
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Clip != null) n++;
            return n;
        }
    }

    public void PlayOnce(AudioClip clip, SoundShape shape)
    {
        if (clip.Samples.Length == 0) return;
        RetireExtraPlays(clip);
        var v = FreeVoice();
        v.Start(clip, shape, loopId: 0, ++started);
        v.Fade = 1f;
        v.FadeTarget = 1f;
    }

    /// <summary>
    /// Keeps a loop as asked: it starts with a fade-in, follows the shape, fades out and holds its place
    /// while not <paramref name="sounding"/>, and goes on from there when sounding again.
    /// </summary>
    public void SetLoop(int id, AudioClip clip, SoundShape shape, bool sounding)
    {
        if (clip.Samples.Length == 0) return;
        var v = LoopVoice(id);
        if (v == null || v.Clip != clip)
        {
            if (v != null) v.Retire();
            if (!sounding) return;
            v = FreeVoice();
            v.Start(clip, shape, id, ++started);
        }
        v.Aim(shape);
        v.FadeTarget = sounding ? 1f : 0f;
    }

    /// <summary>Fades a loop out and lets its voice go.</summary>
    public void StopLoop(int id) => LoopVoice(id)?.Retire();

    /// <summary>Mixes the next frames into interleaved stereo (two floats a frame) and limits them.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip != null) v.MixInto(stereo, SampleRate, fadeStep, glide);
        }
        limiter.Process(stereo);
    }

    private Voice? LoopVoice(int id)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i] is { Clip: not null, LoopId: var l, Retiring: false } v && l == id) return v;
        return null;
    }

    private void RetireExtraPlays(AudioClip clip)
    {
        int count = 0;
        Voice? oldest = null;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip != clip || v.LoopId != 0 || v.Retiring) continue;
            count++;
            if (oldest == null || v.Order < oldest.Order) oldest = v;
        }
        if (count >= PlaysPerClip) oldest!.Retire();
    }

    /// <summary>An idle voice; when none is, the one-shot furthest into its fade-out, else the oldest one-shot.</summary>
    private Voice FreeVoice()
    {
        Voice? pick = null;
        for (int i = 0; i < voices.Length; i++)
        {
            var v = voices[i];
            if (v.Clip == null) return v;
            if (v.LoopId != 0 && !v.Retiring) continue;
            if (pick == null || Worse(v, pick)) pick = v;
        }
        pick ??= voices[0];
        pick.Clip = null;
        return pick;
    }

    private static bool Worse(Voice a, Voice b) =>
        a.Retiring != b.Retiring ? a.Retiring : a.Retiring ? a.Fade < b.Fade : a.Order < b.Order;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public int LoopId;
        public long Order;
        public bool Retiring;
        public double Position;
        public float Pitch, Left, Right, AimLeft, AimRight, Fade, FadeTarget;

        public void Start(AudioClip clip, SoundShape shape, int loopId, long order)
        {
            Clip = clip;
            LoopId = loopId;
            Order = order;
            Retiring = false;
            Position = 0;
            Fade = 0;
            Aim(shape);
            Left = AimLeft;
            Right = AimRight;
        }

        /// <summary>Constant-power pan: a centred sound is as loud as one at either side.</summary>
        public void Aim(SoundShape shape)
        {
            float pan = Math.Clamp(shape.Pan, -1f, 1f);
            float angle = (pan + 1) * MathF.PI / 4;
            float v = MathF.Max(0, shape.Volume) * MathF.Sqrt(2);
            AimLeft = v * MathF.Cos(angle);
            AimRight = v * MathF.Sin(angle);
            Pitch = Math.Clamp(shape.Pitch, 0.05f, 8f);
        }

        public void Retire()
        {
            Retiring = true;
            FadeTarget = 0;
        }

        public void MixInto(Span<float> stereo, int outRate, float fadeStep, float glide)
        {
            var samples = Clip!.Samples;
            int length = samples.Length;
            bool loop = LoopId != 0;
            double step = Pitch * Clip.SampleRate / outRate;
            for (int i = 0; i + 1 < stereo.Length; i += 2)
            {
                if (Fade != FadeTarget) Fade = Fade < FadeTarget ? MathF.Min(FadeTarget, Fade + fadeStep) : MathF.Max(FadeTarget, Fade - fadeStep);
                if (Fade == 0 && FadeTarget == 0)
                {
                    // faded right out: a retired voice is free, a paused loop waits where it is
                    if (Retiring) Clip = null;
                    return;
                }
                int at = (int)Position;
                float frac = (float)(Position - at);
                float a = samples[at];
                float b = at + 1 < length ? samples[at + 1] : loop ? samples[0] : 0f;
                float s = (a + (b - a) * frac) * Fade;
                Left += (AimLeft - Left) * glide;
                Right += (AimRight - Right) * glide;
                stereo[i] += s * Left;
                stereo[i + 1] += s * Right;
                Position += step;
                if (Position >= length)
                {
                    if (!loop)
                    {
                        Clip = null;
                        return;
                    }
                    Position -= length * Math.Floor(Position / length);
                }
            }
        }
    }
}

/// <summary>How one sound is heard: its level once the player's volumes are applied, its place from left (−1) to right (1), its speed.</summary>
public readonly record struct SoundShape(float Volume, float Pan = 0f, float Pitch = 1f);
