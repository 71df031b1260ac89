using SchoolBus.Platform;
using SchoolBus.Platform.Audio;
using SchoolBus.Platform.Vehicle;

namespace SchoolBus.Scenes.Sounds;

/// <summary>
/// Writes every sound the game makes as 16-bit WAV files, with the engine held at a few revs and loads,
/// the engine through a run up the gears, and a stretch of a level's mix, for listening and for checks.
/// </summary>
public static class SoundExport
{
    /// <summary>The engine held steady: revs, load.</summary>
    public static readonly (float Rpm, float Load)[] EngineSettings = [(700, 0), (1100, 0.3f), (1500, 1), (2000, 1), (2000, 0)];

    public static string EngineFile(float rpm, float load) => $"engine-{rpm:0}rpm-load{load * 100:0}.wav";

    public const string SweepFile = "engine-sweep.wav", MixFile = "mix-level.wav";

    /// <returns>The process exit code: 0, or 1 when the folder cannot be written.</returns>
    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            Directory.CreateDirectory(folder);
            int count = 0;
            foreach (var clip in SoundBank.OneShots.Concat(SoundBank.Loops))
            {
                Write(folder, clip.Name + ".wav", clip.Samples);
                count++;
            }
            foreach (var (rpm, load) in EngineSettings)
            {
                Write(folder, EngineFile(rpm, load), EngineRender.Steady(SoundBank.Engine, rpm, load, 4f));
                count++;
            }
            Write(folder, SweepFile, EngineRender.Sweep(SoundBank.Engine).Samples);
            WriteFile(folder, MixFile, WavFile.Encode(LevelMix.Render(), Synth.Rate, 2));
            output.WriteLine($"wrote {count + 2} sounds to {folder}");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"error: cannot write the sounds to '{folder}': {ex.Message}");
            return 1;
        }
    }

    private static void Write(string folder, string name, float[] samples) => WriteFile(folder, name, WavFile.Encode(samples, Synth.Rate));

    // written beside itself and renamed, so a device or a pipe of that name is never written into
    private static void WriteFile(string folder, string name, byte[] bytes) =>
        OutputFile.Write(Path.Combine(folder, name), temp => File.WriteAllBytes(temp, bytes));
}

/// <summary>The engine's sound rendered through the game's own mixer, exactly as it plays, but off line.</summary>
public static class EngineRender
{
    /// <summary>Rendered in steps of this, the way a frame moves the layers.</summary>
    public const float Step = 0.01f;

    public readonly record struct Moment(float Seconds, float Rpm, int Gear, bool Shifting);

    public static float[] Steady(EngineVoice voice, float rpm, float load, float seconds)
    {
        var mixer = new SoftMixer(Synth.Rate);
        var shares = new EngineMix.Layer[EngineMix.LayerCount];
        var left = new List<float>();
        for (float t = 0; t < seconds; t += Step)
        {
            EngineMix.Share(voice, rpm, load, shares);
            RenderStep(mixer, voice, shares, left);
        }
        return Released(left);
    }

    /// <summary>Full throttle from standing up through the gears to top speed, then the foot off, with the revs at each step.</summary>
    public static (float[] Samples, List<Moment> Moments) Sweep(EngineVoice voice)
    {
        var mixer = new SoftMixer(Synth.Rate);
        var drive = new DriveModel(new DriveTuning());
        var revs = new EngineRevs();
        var shares = new EngineMix.Layer[EngineMix.LayerCount];
        var left = new List<float>();
        var moments = new List<Moment>();
        for (float t = 0; t < 22f; t += Step)
        {
            var command = t < 18f ? new DriveCommand(1, 0, 0) : DriveCommand.Idle;
            drive.Step(command, Step);
            revs.Step(drive.Speed, command.Throttle, Step);
            moments.Add(new Moment(t, revs.Rpm, revs.Gearbox.Gear, revs.Gearbox.Shifting > 0));
            EngineMix.Share(voice, revs.Rpm, revs.Load, shares);
            RenderStep(mixer, voice, shares, left);
        }
        return (Released(left), moments);
    }

    private static void RenderStep(SoftMixer mixer, EngineVoice voice, EngineMix.Layer[] shares, List<float> left)
    {
        for (int i = 0; i < shares.Length; i++) mixer.SetLoop(i + 1, voice[i], new SoundShape(shares[i].Volume, 0, shares[i].Pitch), true);
        var stereo = new float[2 * (int)(Step * Synth.Rate)];
        mixer.Render(stereo);
        for (int i = 0; i < stereo.Length; i += 2) left.Add(stereo[i]);
    }

    private static float[] Released(List<float> samples) => Synth.Released(samples.ToArray(), 0.05f);
}

/// <summary>Half a minute of a level as a player hears it from the chase camera: the tune, the engine pulling away and stopping, the horn, a bus stop.</summary>
public static class LevelMix
{
    public static float[] Render()
    {
        const float seconds = 30f;
        var mixer = new SoftMixer(Synth.Rate);
        var voice = SoundBank.Engine;
        var drive = new DriveModel(new DriveTuning());
        var revs = new EngineRevs();
        var shares = new EngineMix.Layer[EngineMix.LayerCount];
        var output = new List<float>();
        var stereo = new float[2 * (int)(EngineRender.Step * Synth.Rate)];
        var music = SoundBank.LevelMusic(1);
        (float At, AudioClip Clip)[] events = [(4f, SoundBank.Horn), (9f, SoundBank.Horn), (17f, SoundBank.Door), (20f, SoundBank.Bye), (24f, SoundBank.Door)];
        int next = 0;
        for (float t = 0; t < seconds; t += EngineRender.Step)
        {
            bool stop = t >= 14f;
            var command = t < 2f ? DriveCommand.Idle : !stop ? new DriveCommand(1, 0, 0) : new DriveCommand(0, drive.Speed > 0.1f ? 1 : 0, 0);
            drive.Step(command, EngineRender.Step);
            revs.Step(drive.Speed, command.Throttle, EngineRender.Step);
            EngineMix.Share(voice, revs.Rpm, revs.Load, shares);
            for (int i = 0; i < shares.Length; i++) mixer.SetLoop(i + 1, voice[i], new SoundShape(shares[i].Volume, 0, shares[i].Pitch), true);
            // the stop camera has the view while the doors are open: the tune ducks
            float musicShare = t >= 16.5f && t < 27f ? SoundMix.DuckedShare : 1f;
            mixer.SetLoop(100, music, new SoundShape(SoundMix.Music * musicShare), true);
            while (next < events.Length && events[next].At <= t) mixer.PlayOnce(events[next++].Clip, new SoundShape(1, 0.3f));
            mixer.Render(stereo);
            output.AddRange(stereo);
        }
        return output.ToArray();
    }
}
