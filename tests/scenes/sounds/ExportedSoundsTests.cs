using SchoolBus.Platform.Audio;
using SchoolBus.Scenes;
using SchoolBus.Tests.Platform.Audio;

namespace SchoolBus.Tests.Scenes.Sounds;

/// <summary>Checks a listener would make, on the files the game exports: clean ends and seams, no clipping, the loudness each kind of sound is made at.</summary>
[Collection(ExportedSoundsCollection.Name)]
public class ExportedSoundsTests(ExportedSounds sounds)
{
    public static TheoryData<string> OneShots => new(SoundBank.OneShots.Select(c => c.Name + ".wav"));
    public static TheoryData<string> Loops => new(SoundBank.Loops.Select(c => c.Name + ".wav"));

    [Fact]
    public void Every_clip_and_the_engine_settings_are_written_as_16_bit_files()
    {
        Assert.Equal(0, sounds.Exit);
        foreach (var name in OneShotNames().Concat(LoopNames()).Append(SoundExport.SweepFile).Append(SoundExport.MixFile))
            Assert.True(sounds.Files.ContainsKey(name), name + " was not written");
        foreach (var (rpm, load) in SoundExport.EngineSettings) Assert.True(sounds.Files.ContainsKey(SoundExport.EngineFile(rpm, load)));
        Assert.Equal(2, sounds.Files[SoundExport.MixFile].Channels);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_in_one_line()
    {
        string folder = Directory.CreateTempSubdirectory("sounds-blocked-").FullName;
        string file = Path.Combine(folder, "in-the-way");
        File.WriteAllText(file, "");
        try
        {
            var error = new StringWriter();
            Assert.Equal(1, SoundExport.Run(Path.Combine(file, "sounds"), TextWriter.Null, error));
            Assert.StartsWith("error: cannot write the sounds to", error.ToString());
            Assert.Single(error.ToString().TrimEnd().Split('\n'));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_device_in_the_folder_is_never_written_into_nor_replaced()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "devices as Linux has them");
        string folder = Directory.CreateTempSubdirectory("sounds-device-").FullName;
        string link = Path.Combine(folder, SoundBank.OneShots[0].Name + ".wav");
        File.CreateSymbolicLink(link, "/dev/null");
        try
        {
            var error = new StringWriter();
            Assert.Equal(1, SoundExport.Run(folder, TextWriter.Null, error));
            Assert.Contains("is a device", error.ToString());
            Assert.Equal("/dev/null", new FileInfo(link).LinkTarget);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_ends_in_silence(string file)
    {
        var s = sounds.Mono(file);
        float tail = s[^20..].Max(MathF.Abs);
        Assert.True(tail <= Db(-60), $"{file} ends at {Dbfs(tail):0.0} dBFS");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_runs_on_through_its_seam_as_smoothly_as_on_either_side_of_it(string file)
    {
        var s = sounds.Mono(file);
        // the sample-to-sample steps of the 50 ms before and after the seam, not across it
        int near = Synth.Rate / 20;
        var steps = Enumerable.Range(s.Length - near + 1, near - 1).Concat(Enumerable.Range(1, near - 1)).Select(i => (double)(s[i] - s[i - 1]));
        double typical = Math.Sqrt(steps.Average(d => d * d));
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= 3 * typical, $"{file}: a step of {seam:0.0000} at the seam against a typical {typical:0.0000} beside it");
    }

    [Fact]
    public void No_sound_clips()
    {
        foreach (var (name, file) in sounds.Files)
        {
            float peak = file.Samples.Max(MathF.Abs);
            Assert.True(peak < Db(-1), $"{name} peaks at {Dbfs(peak):0.0} dBFS");
        }
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void A_one_shot_is_made_at_one_shot_loudness(string file) => AssertLoudness(file, Synth.OneShotLufs);

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_is_made_at_loop_loudness(string file) => AssertLoudness(file, Synth.LoopLufs);

    [Fact]
    public void The_horn_sits_a_few_dB_over_the_engine_at_full_throttle_and_the_tunes_a_few_under_it()
    {
        float engine = Lufs(SoundExport.EngineFile(2000, 1));
        float horn = Lufs("horn.wav");
        Assert.InRange(horn - engine, 2f, 7f);
        float level = Lufs(SoundBank.LevelMusic(1).Name + ".wav") + Db20(SoundMix.Music);
        float menu = Lufs(SoundBank.Music.Name + ".wav") + Db20(SoundMix.Music);
        Assert.InRange(engine - level, 1f, 6f);
        Assert.InRange(MathF.Abs(menu - level), 0f, 2f);
        // at idle the engine drops well under the tune, which is then heard
        Assert.True(Lufs(SoundExport.EngineFile(700, 0)) < level, "the idling engine drowns the tune");
    }

    [Fact]
    public void The_tunes_last_over_a_minute()
    {
        foreach (var tune in new[] { SoundBank.Music, SoundBank.LevelMusic(1), SoundBank.LevelMusic(2) })
            Assert.True(tune.Seconds >= 60, $"{tune.Name} lasts {tune.Seconds:0} s");
    }

    [Fact]
    public void The_level_mix_keeps_its_true_peak_under_minus_one_dBFS()
    {
        var mix = sounds.Files[SoundExport.MixFile].Samples;
        Assert.True(TruePeak.Of(mix, channels: 2) <= Db(-1), $"true peak {Dbfs(TruePeak.Of(mix, 2)):0.00} dBFS");
    }

    private void AssertLoudness(string file, float target)
    {
        float lufs = Lufs(file);
        Assert.True(MathF.Abs(lufs - target) <= 2, $"{file} at {lufs:0.0} LUFS, not {target}");
    }

    private float Lufs(string file) => Loudness.Integrated(sounds.Mono(file), Synth.Rate);

    private static IEnumerable<string> OneShotNames() => SoundBank.OneShots.Select(c => c.Name + ".wav");
    private static IEnumerable<string> LoopNames() => SoundBank.Loops.Select(c => c.Name + ".wav");

    private static float Db(float db) => MathF.Pow(10, db / 20);
    private static float Db20(float gain) => 20 * MathF.Log10(gain);
    private static float Dbfs(float x) => 20 * MathF.Log10(MathF.Max(x, 1e-9f));
}
