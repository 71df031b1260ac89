using NWaves.Filters.BiQuad;
using SchoolBus.Platform.Vehicle;
using SchoolBus.Scenes;

namespace SchoolBus.Tests.Scenes.Sounds;

/// <summary>
/// The engine as heard in what the game renders: its firing note follows the revs and drops at each change
/// up, and enough of it lies where small speakers play.
/// </summary>
[Collection(ExportedSoundsCollection.Name)]
public class EngineHeardTests(ExportedSounds sounds)
{
    private const int Rate = Synth.Rate, Window = 4096;

    [Fact]
    public void The_firing_note_follows_the_revs_it_is_held_at()
    {
        float last = 0;
        foreach (var (rpm, load) in SoundExport.EngineSettings.Where(s => s.Load > 0).Prepend((700f, 0f)))
        {
            float f0 = Fundamental(sounds.Mono(SoundExport.EngineFile(rpm, load)), Rate);
            // six cylinders, four strokes: three firings a turn
            Assert.InRange(f0, rpm / 20 * 0.95f, rpm / 20 * 1.05f);
            Assert.True(f0 > last, $"{rpm} rpm sounds no higher than the revs below it");
            last = f0;
        }
    }

    [Fact]
    public void Pulling_away_the_note_rises_in_each_gear_and_falls_at_each_change_up()
    {
        var (samples, moments) = EngineRender.Sweep(SoundBank.Engine);
        var shifts = Enumerable.Range(1, moments.Count - 1).Where(i => moments[i].Gear > moments[i - 1].Gear).Select(i => moments[i].Seconds).ToList();
        Assert.Equal(Gearbox.RpmPerMetrePerSecond.Length - 1, shifts.Count);

        float from = 0.5f;
        foreach (float shift in shifts)
        {
            float early = FundamentalAt(samples, from), late = FundamentalAt(samples, shift - 0.12f), after = FundamentalAt(samples, shift + 0.45f);
            Assert.True(late > early * 1.1f, $"the note did not rise before the change at {shift:0.00} s ({early:0} to {late:0} Hz)");
            Assert.True(after < late * 0.9f, $"the note did not fall at the change at {shift:0.00} s ({late:0} to {after:0} Hz)");
            from = shift + 0.6f;
        }
        foreach (var m in moments.Where((m, i) => i % 150 == 75 && !m.Shifting))
            Assert.InRange(FundamentalAt(samples, m.Seconds), m.Rpm / 20 * 0.9f, m.Rpm / 20 * 1.1f);
    }

    [Fact]
    public void At_every_setting_a_good_part_of_the_engine_lies_above_300_Hz_where_laptop_speakers_play()
    {
        foreach (var (rpm, load) in SoundExport.EngineSettings)
        {
            var s = sounds.Mono(SoundExport.EngineFile(rpm, load));
            var first = new HighPassFilter(300.0 / Rate, 0.7);
            var second = new HighPassFilter(300.0 / Rate, 0.7);
            double all = 0, high = 0;
            foreach (float x in s)
            {
                float y = second.Process(first.Process(x));
                all += x * x;
                high += y * y;
            }
            Assert.True(high / all > 0.3, $"{rpm} rpm, load {load}: only {high / all:P0} above 300 Hz");
        }
    }

    private static float FundamentalAt(float[] samples, float seconds)
    {
        int start = Math.Clamp((int)(seconds * Rate) - Window / 2, 0, samples.Length - Window);
        return Fundamental(samples.AsSpan(start, Window).ToArray(), Rate);
    }

    /// <summary>
    /// The firing rate by autocorrelation over 25–130 Hz: the shortest lag that repeats nearly as well as
    /// the best, so the whole engine cycle (six firings) is not taken for the note.
    /// </summary>
    private static float Fundamental(float[] s, int rate)
    {
        int n = Math.Min(s.Length, Window);
        int minLag = rate / 130, maxLag = rate / 25;
        var r = new double[maxLag + 1];
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double sum = 0, e0 = 0, e1 = 0;
            for (int i = 0; i + lag < n; i++)
            {
                sum += s[i] * s[i + lag];
                e0 += s[i] * s[i];
                e1 += s[i + lag] * s[i + lag];
            }
            r[lag] = sum / Math.Sqrt(e0 * e1 + 1e-12);
            best = Math.Max(best, r[lag]);
        }
        for (int lag = minLag + 1; lag < maxLag; lag++)
            if (r[lag] >= 0.85 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1]) return rate / (float)lag;
        return 0;
    }
}
