using SchoolBus.Platform;
using SchoolBus.Platform.Audio;

namespace SchoolBus.Tests.Platform.Audio;

public class SoftMixerTests
{
    private const int Rate = 22050;
    private static readonly int Fade = (int)(SoftMixer.FadeSeconds * Rate);

    /// <summary>A clip that counts its own samples, so where a voice is in it can be read off the output.</summary>
    private static AudioClip Ramp(int length = Rate) => new("ramp", Enumerable.Range(0, length).Select(i => 0.2f * i / length).ToArray(), Rate);

    private static AudioClip Level(float value, int length = Rate) => new("level", Enumerable.Repeat(value, length).ToArray(), Rate);

    private static float[] Left(SoftMixer mixer, int frames)
    {
        var stereo = new float[2 * frames];
        mixer.Render(stereo);
        return Enumerable.Range(0, frames).Select(i => stereo[2 * i]).ToArray();
    }

    private static float LargestStep(float[] s) => Enumerable.Range(1, s.Length - 1).Max(i => MathF.Abs(s[i] - s[i - 1]));

    [Fact]
    public void A_loop_fades_in_fades_out_when_paused_and_goes_on_from_where_it_was()
    {
        var mixer = new SoftMixer(Rate);
        var clip = Level(0.5f);
        mixer.SetLoop(1, clip, new SoundShape(1), sounding: true);
        var start = Left(mixer, 3 * Fade);
        Assert.InRange(start[10], 0f, 0.05f);
        Assert.True(start[^1] > 0.49f, "the loop never came up to its level");
        Assert.True(LargestStep(start) < 0.5f / Fade * 2, "the loop started with a step");

        mixer.SetLoop(1, clip, new SoundShape(1), sounding: false);
        var pausing = Left(mixer, 2 * Fade);
        Assert.True(LargestStep(pausing) < 0.5f / Fade * 2, "the loop was cut, not faded");
        Assert.Equal(0f, pausing[^1]);
        Assert.Equal(1, mixer.Busy);
    }

    [Fact]
    public void A_paused_loop_keeps_its_place()
    {
        var mixer = new SoftMixer(Rate);
        var clip = Ramp();
        var shape = new SoundShape(1);
        mixer.SetLoop(1, clip, shape, true);
        Left(mixer, 4000);
        mixer.SetLoop(1, clip, shape, false);
        var paused = Left(mixer, 6000);
        mixer.SetLoop(1, clip, shape, true);
        var resumed = Left(mixer, 3 * Fade);
        // where the fade-out left off, less the fade-in still under way, and nowhere near the clip's start
        float expected = 0.2f * (4000 + Fade + 3 * Fade) / Rate;
        Assert.InRange(resumed[^1], expected - 0.01f, expected + 0.01f);
        Assert.Equal(0f, paused[^1]);
    }

    [Fact]
    public void A_stopped_loop_fades_away_and_frees_its_voice()
    {
        var mixer = new SoftMixer(Rate);
        mixer.SetLoop(7, Level(0.5f), new SoundShape(1), true);
        Left(mixer, 3 * Fade);
        mixer.StopLoop(7);
        var tail = Left(mixer, 2 * Fade);
        Assert.True(LargestStep(tail) < 0.5f / Fade * 2);
        Assert.Equal(0, mixer.Busy);
    }

    [Fact]
    public void A_fifth_play_of_a_clip_fades_the_oldest_out_instead_of_cutting_it()
    {
        var mixer = new SoftMixer(Rate);
        var clip = Level(0.05f, 3 * Rate);
        for (int i = 0; i < SoftMixer.PlaysPerClip; i++) mixer.PlayOnce(clip, new SoundShape(1));
        Left(mixer, 100);
        mixer.PlayOnce(clip, new SoundShape(1));
        var after = Left(mixer, 2 * Fade);
        // the newcomer comes in at once (a real clip brings its own attack) while the one it replaces fades
        Assert.True(after.Max() > 0.24f, "the newcomer waited for the oldest to go");
        int onset = Enumerable.Range(1, after.Length - 1).First(i => after[i] - after[i - 1] > 0.04f);
        Assert.True(LargestStep(after[(onset + 1)..]) < 0.05f / Fade * 2, "the oldest play was cut off");
        Assert.InRange(after[^1], 0.199f, 0.201f);
        Assert.Equal(SoftMixer.PlaysPerClip, mixer.Busy);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-1f, 1.414f, 0f)]
    [InlineData(1f, 0f, 1.414f)]
    public void Placing_a_sound_keeps_its_power_whatever_the_side(float pan, float left, float right)
    {
        var mixer = new SoftMixer(Rate);
        mixer.PlayOnce(Level(0.25f), new SoundShape(1, pan));
        var stereo = new float[200];
        mixer.Render(stereo);
        Assert.Equal(0.25f * left, stereo[^2], 2);
        Assert.Equal(0.25f * right, stereo[^1], 2);
    }

    [Fact]
    public void The_master_limiter_holds_the_true_peak_under_minus_one_dBFS_and_leaves_quiet_sound_alone()
    {
        var mixer = new SoftMixer(Rate);
        // everything at once, far too loud: square-ish tones near a quarter of the rate peak between samples
        var loud = Enumerable.Range(0, Rate).Select(i => MathF.Sign(MathF.Sin(i * MathF.Tau * 5000f / Rate)) * 0.9f).ToArray();
        for (int i = 0; i < 3; i++) mixer.PlayOnce(new AudioClip("loud" + i, loud, Rate), new SoundShape(1, 0.3f * i - 0.3f));
        var stereo = new float[2 * Rate / 2];
        mixer.Render(stereo);
        Assert.True(TruePeak.Of(stereo, 2) <= MathF.Pow(10, -1f / 20), $"true peak {20 * MathF.Log10(TruePeak.Of(stereo, 2)):0.00} dBFS");

        var quiet = new SoftMixer(Rate);
        quiet.PlayOnce(Level(0.3f), new SoundShape(1));
        var calm = new float[2000];
        quiet.Render(calm);
        Assert.Equal(0.3f, calm[^2], 4);
    }
}
