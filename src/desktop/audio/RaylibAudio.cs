using System.Collections.Concurrent;
using Raylib_cs;
using SchoolBus.Platform;
using SchoolBus.Platform.Audio;

namespace SchoolBus.Desktop.Audio;

/// <summary>
/// Sound on the machine's audio device. The game's thread only posts what should sound; a sound
/// thread of its own runs the game's mixer and feeds the device, because each Raylib call waits for the
/// device and a frame must not. One-shots play once per call; an emitter's loop follows it while the
/// emitter is asked for, and fades out when it no longer is. Without a device it is silent.
/// </summary>
public sealed class RaylibAudio : IAudioOut, IDisposable
{
    // a change smaller than this is not worth a trip to the mixer
    private const float Nudge = 0.004f;

    private readonly SoundThread thread;
    private Dictionary<AudioEmitter, LoopState> sent = new(ReferenceEqualityComparer.Instance);
    private Dictionary<AudioEmitter, LoopState> kept = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioEmitter, LoopState> wanted = new(ReferenceEqualityComparer.Instance);
    private int nextLoopId;

    private RaylibAudio(SoundThread thread) => this.thread = thread;

    private long frames;

    /// <summary>
    /// Ready for the game to post to; the sound thread opens the device once the first frame is drawn,
    /// so that the tens of milliseconds it takes do not hold that frame up, and then plays what was asked meanwhile.
    /// </summary>
    public static RaylibAudio Open(ILog log) => new(new SoundThread(log));

    public void PlayOnce(AudioEmitter source, AudioClip clip, SoundShape shape)
    {
        if (thread.Silent || clip.Samples.Length == 0) return;
        thread.Post(new Command(Op.PlayOnce, 0, clip, Clamped(shape), true));
    }

    public void UpdateLoop(AudioEmitter source, SoundShape shape, bool sounding)
    {
        // a tune may still be in the making: the sound thread waits for it, never the frame; until the
        // device opens, a loop waits too, as it is asked for again every frame
        if (!thread.Started || thread.Silent || source.Loop is not { } clip) return;
        int id = sent.TryGetValue(source, out var old) && old.Clip == clip ? old.Id : ++nextLoopId;
        wanted[source] = new LoopState(id, clip, Clamped(shape), sounding);
    }

    private static SoundShape Clamped(SoundShape s) =>
        new(Math.Clamp(s.Volume, 0f, 1f), Math.Clamp(s.Pan, -1f, 1f), Math.Clamp(s.Pitch, 0.1f, 4f));

    /// <summary>Sends this frame's loop changes; a loop no emitter asked for this frame fades out.</summary>
    public void EndFrame()
    {
        if (!thread.Started)
        {
            if (++frames == 2) thread.Start();
            return;
        }
        if (thread.Silent) return;
        foreach (var (emitter, old) in sent)
            if (!wanted.TryGetValue(emitter, out var now) || now.Id != old.Id)
                thread.Post(new Command(Op.StopLoop, old.Id, null, default, false));
        foreach (var (emitter, now) in wanted)
        {
            var state = now;
            if (!sent.TryGetValue(emitter, out var old) || old.Id != now.Id || old.Sounding != now.Sounding || Moved(old.Shape, now.Shape))
                thread.Post(new Command(Op.SetLoop, now.Id, now.Clip, now.Shape, now.Sounding));
            else
                state = old;
            kept[emitter] = state;
        }
        (sent, kept) = (kept, sent);
        kept.Clear();
        wanted.Clear();
    }

    private static bool Moved(SoundShape a, SoundShape b) =>
        Math.Abs(a.Volume - b.Volume) > Nudge || Math.Abs(a.Pan - b.Pan) > Nudge || Math.Abs(a.Pitch - b.Pitch) > Nudge;

    public void Dispose() => thread.Dispose();

    private readonly record struct LoopState(int Id, AudioClip Clip, SoundShape Shape, bool Sounding);

    private enum Op { PlayOnce, SetLoop, StopLoop }

    /// <summary>One thing for the mixer to do; a value, so that posting one every frame allocates nothing.</summary>
    private readonly record struct Command(Op Op, int Id, AudioClip? Clip, SoundShape Shape, bool Sounding)
    {
        public void RunOn(SoftMixer mixer)
        {
            switch (Op)
            {
                case Op.PlayOnce: mixer.PlayOnce(Clip!, Shape); break;
                case Op.SetLoop: mixer.SetLoop(Id, Clip!, Shape, Sounding); break;
                case Op.StopLoop: mixer.StopLoop(Id); break;
            }
        }
    }

    /// <summary>Runs the mixer's commands in order and keeps the loops' streams fed.</summary>
    private sealed class SoundThread : IDisposable
    {
        // a queue and a semaphore rather than a blocking collection, whose timed take allocates each time
        private readonly ConcurrentQueue<Command> commands = new();
        private readonly SemaphoreSlim posted = new(0);
        private readonly Thread worker;
        private readonly ILog log;
        private volatile bool stopping;
        private volatile bool silent;
        private bool started;

        public SoundThread(ILog log)
        {
            this.log = log;
            worker = new Thread(Run) { IsBackground = true, Name = "sound" };
        }

        public bool Started => started;

        public void Start()
        {
            started = true;
            worker.Start();
        }

        /// <summary>There turned out to be no device: nothing is worth sending.</summary>
        public bool Silent => silent;

        public void Post(Command command)
        {
            if (stopping || silent) return;
            commands.Enqueue(command);
            posted.Release();
        }

        private void Run()
        {
            AlsaQuiet.Hush();
            // the library's warning that it found no device is said below in the game's own words
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                silent = true;
                log.Info("no sound device: the game runs silent");
                return;
            }
            try
            {
                using var output = new StreamOut();
                while (!stopping)
                {
                    // the stream wants feeding every few milliseconds even when nothing is asked
                    posted.Wait(4);
                    while (commands.TryDequeue(out var command)) command.RunOn(output.Mixer);
                    output.Feed();
                }
            }
            catch (Exception ex)
            {
                // a fault in the mixer must not take the game down with its thread: the game goes on silent
                silent = true;
                log.Error($"sound stopped: {ex.GetType().Name}: {ex.Message}");
            }
            Raylib.CloseAudioDevice();
        }

        public void Dispose()
        {
            stopping = true;
            posted.Release();
            if (started) worker.Join();
            posted.Dispose();
        }
    }
}
