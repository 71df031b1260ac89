using System.Numerics;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Replay;

/// <summary>Which scene a builder marks as a level to record, at which level, and the body whose track a ghost follows.</summary>
public sealed record RecordedRun(int Level, Node Subject);

/// <summary>Where recorded runs are kept: every finished run is handed over, and a level's best one can be asked for.</summary>
public interface IRunShelf
{
    void Keep(RunRecord run);

    /// <summary>The level's best run, or null; <paramref name="problem"/> says why when one is there but cannot be played.</summary>
    RunRecord? Best(string scene, int level, out string? problem);
}

/// <summary>
/// Records each level as it is played (a scene its builder marks with <see cref="Scene.Recorded"/>): at the
/// scene's load it starts the level's own random sequence from a fresh seed and notes the clocks, the
/// preferences and the settings; then each frame's time and input, each second a keyframe checksum of the
/// moving bodies and of every script that keeps a state of its own (<see cref="IKeyframeState"/>: the
/// traffic), and a few times a second the marked body's pose. In playback it starts from the run's
/// seed instead and checks each keyframe against the recorded one. Frames allocate nothing.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Physics steps between two poses of the ghost's track (ten a second).</summary>
    public const int GhostEvery = 5;

    private readonly Engine engine;
    private readonly List<IKeyframeState> states = new();
    private RunRecord? recording;
    private RunPlayback? playback;
    private Node? subject;
    private double startGame;
    private int nextSecond, keyIndex;
    private long steps;
    private RecordedFrame frame;

    internal RunRecorder(Engine engine) => this.engine = engine;

    /// <summary>The run being recorded, if any.</summary>
    public RunRecord? Recording => recording;

    /// <summary>The run being played back, if this engine plays one.</summary>
    public RunPlayback? Playback => playback;

    /// <summary>Physics steps since the level's scene loaded.</summary>
    public long Steps => steps;

    /// <summary>Game seconds since the level's scene loaded.</summary>
    public double Seconds => engine.Time.Game - startGame;

    /// <summary>This engine plays <paramref name="run"/> instead of recording: its clocks go back to the run's start; load its scene next.</summary>
    public RunPlayback Play(RunRecord run)
    {
        playback = new RunPlayback(run);
        engine.Time.Restore(run.Start);
        engine.Services.Focus.Carry = run.Focus;
        engine.Services.Pointer.WasDown = run.PointerWasDown;
        engine.Settings.CameraView = run.View;
        foreach (var (key, value) in run.Prefs) engine.Prefs.SetInt(key, value);
        return playback;
    }

    /// <summary>The level says how it ended; a run keeps the first ending it is told.</summary>
    public void Ended(string outcome)
    {
        var end = EndNow(outcome);
        if (playback != null)
        {
            playback.Ending ??= end;
            return;
        }
        if (recording != null && recording.End == RunEnd.Unfinished) recording.End = end;
    }

    /// <summary>The level scored the driving; the run keeps the score its best is judged by.</summary>
    public void Scored(int score)
    {
        if (recording != null) recording.Score = score;
    }

    private RunEnd EndNow(string outcome) => new(outcome, steps, Seconds, subject?.Position ?? Vector3.Zero, Yaw(subject));

    /// <summary>After a frame: a playback that has run its last frame ends where the recording was closed, if the level did not end it first.</summary>
    internal void FrameEnds()
    {
        if (playback is { Finished: true, Ending: null }) playback.Ending = EndNow(RunEnd.Left);
    }

    /// <summary>Hands the run under way to the shelf; at a scene change and when the game quits.</summary>
    public void Close()
    {
        var run = recording;
        recording = null;
        if (run == null || run.FrameCount == 0) return;
        if (run.End == RunEnd.Unfinished) run.End = EndNow(RunEnd.Left);
        try
        {
            engine.Services.Runs?.Keep(run);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warn("could not keep the recorded run: " + ex.Message);
        }
    }

    internal void SceneLoaded(Scene scene)
    {
        if (playback != null)
        {
            if (playback.Loaded) return;
            playback.Loaded = true;
            engine.Scenes.HoldScene = true;
            Begin(scene, playback.Run.Seed);
            return;
        }
        Close();
        if (scene.Recorded == null || engine.Services.Runs == null) return;
        int seed = engine.Services.Random.Range(int.MinValue, int.MaxValue);
        var run = new RunRecord
        {
            Scene = scene.Name,
            Level = scene.Recorded.Level,
            Seed = seed,
            Autoplay = engine.Launch.Autoplay,
            Start = engine.Time.Mark(),
            Focus = engine.Services.Focus.Carry,
            PointerWasDown = engine.Services.Pointer.WasDown,
            View = engine.Settings.CameraView,
            Settings = SettingsJson.Write(engine.Settings),
        };
        foreach (var (key, value) in engine.Prefs.All) run.Prefs[key] = value;
        recording = run;
        Begin(scene, seed);
    }

    private void Begin(Scene scene, int seed)
    {
        engine.Services.Random.Reseed(seed);
        subject = scene.Recorded?.Subject;
        states.Clear();
        var scripts = scene.Scripts;
        for (int i = 0; i < scripts.Count; i++)
            if (scripts[i] is IKeyframeState state) states.Add(state);
        startGame = engine.Time.Game;
        nextSecond = 1;
        keyIndex = 0;
        steps = 0;
    }

    /// <summary>Before the clocks move: the frame's time and input as the engine is about to see them.</summary>
    internal void FrameBegins(float realSeconds)
    {
        if (recording == null) return;
        frame.Seconds = realSeconds;
        engine.Input.Capture(ref frame.Input);
        frame.Screen = new Vector2(engine.Services.Screen.Width, engine.Services.Screen.Height);
        if (!recording.Add(in frame))
        {
            engine.Log.Warn("the run is too long to record further; keeping what was recorded");
            Close();
        }
    }

    internal void StepDone()
    {
        steps++;
        var run = recording ?? playback?.Run;
        if (run == null || subject == null || steps % GhostEvery != 0 || playback != null) return;
        run.Ghost.Add(new GhostPose((float)Seconds, subject.Position, Yaw(subject)));
    }

    internal void StepsDone(Scene scene)
    {
        if ((recording == null && playback == null) || Seconds < nextSecond) return;
        var key = new RunKeyframe(nextSecond, (int)(engine.Time.FrameCount - 1 - (recording ?? playback!.Run).Start.Frame), steps, Checksum(scene));
        nextSecond++;
        if (recording != null) recording.Keyframes.Add(key);
        else playback!.Check(keyIndex++, key);
    }

    /// <summary>The keyframe's fingerprint: the bodies, then each state the scene's scripts keep, in their order.</summary>
    public ulong Checksum(Scene scene)
    {
        var hash = new StateHash(engine.Physics.Checksum(scene));
        for (int i = 0; i < states.Count; i++) states[i].Fold(ref hash);
        return hash.Value;
    }

    public static float Yaw(Node? node)
    {
        if (node == null) return 0;
        var f = node.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }
}

/// <summary>A run being played back: which frame comes next, and whether every keyframe so far agreed.</summary>
public sealed class RunPlayback(RunRecord run)
{
    public RunRecord Run { get; } = run;
    public int NextFrame { get; private set; }
    public bool Finished => NextFrame >= Run.FrameCount;
    internal bool Loaded { get; set; }

    /// <summary>The first whole second whose keyframe differs from the recorded one.</summary>
    public int? FirstDesync { get; private set; }
    public int KeyframesChecked { get; private set; }

    /// <summary>How the played-back level ended, as the level told it.</summary>
    public RunEnd? Ending { get; internal set; }

    /// <summary>Sets up the next recorded frame's input and canvas; gives the real seconds to run the frame with.</summary>
    public float Feed(Engine engine)
    {
        var f = Run.Frame(NextFrame++);
        engine.Input.Apply(in f.Input);
        engine.Services.Screen.Set(new ScreenFit(0, 0, (int)f.Screen.X, (int)f.Screen.Y, f.Screen.X, f.Screen.Y));
        return f.Seconds;
    }

    internal void Check(int index, RunKeyframe key)
    {
        KeyframesChecked++;
        if (FirstDesync != null) return;
        if (index >= Run.Keyframes.Count || Run.Keyframes[index] != key) FirstDesync = key.Second;
    }

    /// <summary>Whether the playback ended as the recording did: same ending, same step, same pose.</summary>
    public bool EndMatches => Ending == Run.End;
}
