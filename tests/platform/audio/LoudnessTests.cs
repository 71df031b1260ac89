using SchoolBus.Platform.Audio;

namespace SchoolBus.Tests.Platform.Audio;

/// <summary>The meter against the standard's own reference: a full-scale 1 kHz sine in one channel reads −3.01 LUFS.</summary>
public class LoudnessTests
{
    private static float[] Sine(float hz, float amplitude, float seconds, int rate) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * MathF.Sin(MathF.Tau * hz * i / rate)).ToArray();

    [Theory]
    [InlineData(22050)]
    [InlineData(48000)]
    public void A_full_scale_1_kHz_sine_reads_minus_3_LUFS_at_any_rate(int rate) =>
        Assert.Equal(-3.01f, Loudness.Integrated(Sine(1000, 1, 3, rate), rate), 1);

    [Fact]
    public void Silence_and_the_quiet_tail_are_gated_out()
    {
        const int rate = 22050;
        var tone = Sine(1000, 0.1f, 3, rate);
        var withGaps = tone.Concat(new float[rate * 3]).Concat(Sine(1000, 0.001f, 3, rate)).ToArray();
        // only the blocks that straddle the tone's end count a little silence in
        Assert.InRange(Loudness.Integrated(tone, rate) - Loudness.Integrated(withGaps, rate), 0f, 0.5f);
        Assert.Equal(float.NegativeInfinity, Loudness.Integrated(new float[rate], rate));
    }

    [Fact]
    public void The_same_sound_in_both_channels_reads_3_LU_louder_than_in_one()
    {
        const int rate = 22050;
        var mono = Sine(1000, 0.5f, 2, rate);
        var stereo = mono.SelectMany(x => new[] { x, x }).ToArray();
        Assert.Equal(Loudness.Integrated(mono, rate) + 3.01f, Loudness.IntegratedStereo(stereo, rate), 1);
    }
}
