namespace SchoolBus.Platform.Replay;

/// <summary>
/// Plays a recorded run back in the window: paused or at a quarter to four times its speed, and jumping
/// by keyframes. Going back starts a fresh engine from the run's beginning and runs it to the keyframe
/// unseen, since a run is only ever played forward; that takes a fraction of a second.
/// </summary>
public sealed class ReplayControl(Engine first, Func<Engine> restart)
{
    public const float MinSpeed = 0.25f, MaxSpeed = 4f;

    /// <summary>Most recorded frames one shown frame catches up on, so a stall cannot snowball.</summary>
    public const int MaxFramesPerCall = 32;

    private double owed;

    public Engine Engine { get; private set; } = first;
    public RunPlayback Playback => Engine.Runs.Playback!;
    public RunRecord Run => Playback.Run;
    public bool Paused { get; set; }
    public float Speed { get; private set; } = 1f;

    /// <summary>Raised with the new engine when a jump back started the run again; its scene is already loaded.</summary>
    public Action<Engine>? Restarted;

    /// <summary>Raised around a jump, true as it begins and false once done, so sound can hold its one-shots.</summary>
    public Action<bool>? Seeking;

    /// <summary>Game seconds into the run.</summary>
    public double Seconds => Engine.Runs.Seconds;

    public void Faster() => Speed = Math.Min(MaxSpeed, Speed * 2);
    public void Slower() => Speed = Math.Max(MinSpeed, Speed / 2);

    /// <summary>Plays the recorded frames that fit in <paramref name="realSeconds"/> at the speed; how many it played.</summary>
    public int Advance(double realSeconds)
    {
        if (Paused || Playback.Finished)
        {
            owed = 0;
            return 0;
        }
        owed += realSeconds * Speed;
        int played = 0;
        while (!Playback.Finished && played < MaxFramesPerCall)
        {
            float next = Run.Frame(Playback.NextFrame).Seconds;
            if (owed < next) break;
            owed -= next;
            StepFrame();
            played++;
        }
        if (played == MaxFramesPerCall) owed = 0;
        return played;
    }

    /// <summary>One recorded frame, paused or not.</summary>
    public void StepFrame()
    {
        if (Playback.Finished) return;
        float seconds = Playback.Feed(Engine);
        Engine.Frame(seconds);
    }

    /// <summary>Jumps <paramref name="keyframes"/> whole seconds forward (or back, below zero), to just after that keyframe.</summary>
    public void Seek(int keyframes)
    {
        var keys = Run.Keyframes;
        int passed = 0;
        while (passed < keys.Count && keys[passed].Frame < Playback.NextFrame) passed++;
        // a jump back from just past a keyframe lands on the one before it, as a player expects
        int target = Math.Clamp(passed + keyframes, 0, keys.Count);
        int frame = target == 0 ? 0 : keys[target - 1].Frame + 1;
        if (frame == Playback.NextFrame) return;
        Seeking?.Invoke(true);
        try
        {
            if (frame < Playback.NextFrame)
            {
                Engine = restart();
                Restarted?.Invoke(Engine);
            }
            while (Playback.NextFrame < frame && !Playback.Finished) StepFrame();
        }
        finally
        {
            Seeking?.Invoke(false);
        }
        owed = 0;
    }
}
