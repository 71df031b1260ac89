using SchoolBus.Scenes.Sounds;

namespace SchoolBus.Tests.Scenes.Sounds;

public class OscillatorTests
{
    /// <summary>
    /// A 2.5 kHz tone's eighth and ninth harmonics lie past half the rate and fold back to 2,050 and 450 Hz,
    /// under the note and out of tune with it: a naive wave puts them 19–21 dB down, a band-limited one far lower.
    /// </summary>
    [Theory]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Triangle)]
    public void Harmonics_past_half_the_rate_do_not_fold_back_under_the_note(Wave wave)
    {
        const float hz = 2500;
        var osc = new Oscillator(wave);
        var s = new float[Synth.Rate];
        for (int i = 0; i < s.Length; i++) s[i] = osc.Next(hz);
        double note = Magnitude(s, hz);
        foreach (float folded in new[] { 2050f, 450f })
        {
            double db = 20 * Math.Log10(Magnitude(s, folded) / note + 1e-12);
            Assert.True(db < -50, $"{wave}: a false tone at {folded} Hz only {-db:0} dB under the note");
        }
    }

    private static double Magnitude(float[] s, double hz)
    {
        double re = 0, im = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double a = 2 * Math.PI * hz * i / Synth.Rate;
            re += s[i] * Math.Cos(a);
            im += s[i] * Math.Sin(a);
        }
        return Math.Sqrt(re * re + im * im);
    }
}
