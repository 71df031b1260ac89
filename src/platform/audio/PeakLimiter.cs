namespace SchoolBus.Platform.Audio;

/// <summary>
/// The master's brick wall: a look-ahead limiter on interleaved stereo that keeps the peaks between
/// samples, estimated at four times the rate, under its ceiling. The gain falls smoothly across the
/// look-ahead before a peak arrives and recovers over a tenth of a second, so limiting never clicks.
/// </summary>
public sealed class PeakLimiter
{
    /// <summary>Half a decibel under the −1 dBFS true-peak target, for what the estimate misses.</summary>
    public const float CeilingDb = -1.5f;

    private const int Phases = 4, Taps = 16;
    private static readonly float[,] Interpolator = MakeInterpolator();

    private readonly float ceiling = MathF.Pow(10, CeilingDb / 20);
    private readonly int lookAhead;
    private readonly float release;
    private readonly float[] delayL, delayR, wanted, history;
    private readonly float[] recentL = new float[Taps], recentR = new float[Taps];
    private int at, delayAt, recent;
    private float gain = 1f, sum;

    public PeakLimiter(int sampleRate)
    {
        lookAhead = Math.Max(8, sampleRate * 3 / 1000);
        release = 1f - MathF.Exp(-1f / (0.1f * sampleRate));
        // the peak estimate lags its input by half the interpolator, so the sound waits that much longer
        delayL = new float[lookAhead + 1 + Taps / 2];
        delayR = new float[lookAhead + 1 + Taps / 2];
        wanted = new float[lookAhead + 1];
        history = new float[lookAhead + 1];
        Array.Fill(wanted, 1f);
        Array.Fill(history, 1f);
        sum = lookAhead + 1;
    }

    /// <summary>The gain applied to the last sample out, 1 when nothing is held down.</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved stereo in place. The output lags the input by the look-ahead.</summary>
    public void Process(Span<float> stereo)
    {
        int n = lookAhead + 1;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = TruePeak(l, r);
            float target = peak > ceiling ? ceiling / peak : 1f;

            // the least gain any sample in the look-ahead wants, then averaged over the look-ahead: every
            // average that covers a sample is made of minima that already include that sample's wish
            wanted[at] = target;
            float least = 1f;
            for (int k = 0; k < n; k++) least = MathF.Min(least, wanted[k]);
            sum += least - history[at];
            history[at] = least;
            float smooth = sum / n;
            gain = MathF.Min(smooth, gain + (1f - gain) * release);

            at = (at + 1) % n;
            // a running sum drifts over hours of sound: worked out afresh once round the look-ahead
            if (at == 0)
            {
                sum = 0;
                for (int k = 0; k < n; k++) sum += history[k];
            }
            delayL[delayAt] = l;
            delayR[delayAt] = r;
            delayAt = (delayAt + 1) % delayL.Length;
            float outL = delayL[delayAt] * gain, outR = delayR[delayAt] * gain;
            stereo[i] = Math.Clamp(outL, -ceiling, ceiling);
            stereo[i + 1] = Math.Clamp(outR, -ceiling, ceiling);
        }
    }

    /// <summary>The larger channel's peak over this sample and the three points between it and the last.</summary>
    private float TruePeak(float l, float r)
    {
        recentL[recent] = l;
        recentR[recent] = r;
        recent = (recent + 1) % Taps;
        float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
        for (int p = 1; p < Phases; p++)
        {
            float il = 0, ir = 0;
            for (int k = 0; k < Taps; k++)
            {
                int idx = (recent + k) % Taps;
                il += Interpolator[p, k] * recentL[idx];
                ir += Interpolator[p, k] * recentR[idx];
            }
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(il), MathF.Abs(ir)));
        }
        return peak;
    }

    /// <summary>Windowed-sinc taps for the points a quarter, half and three quarters between the middle two samples.</summary>
    private static float[,] MakeInterpolator()
    {
        var taps = new float[Phases, Taps];
        for (int p = 0; p < Phases; p++)
            for (int k = 0; k < Taps; k++)
            {
                double x = k - (Taps / 2 - 1) - (double)p / Phases; // from the point to this tap
                double sinc = Math.Abs(x) < 1e-9 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / (Taps / 2 + 0.5));
                taps[p, k] = (float)(sinc * window);
            }
        return taps;
    }
}
