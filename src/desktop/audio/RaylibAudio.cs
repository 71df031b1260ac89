using System.Collections.Concurrent;
using Raylib_cs;
using SchoolBus.Platform;

namespace SchoolBus.Desktop.Audio;

/// <summary>
/// Sound on the machine's audio device. The game's thread only posts what should sound; a sound
/// thread of its own makes the Raylib calls, because each of them waits for the mixer and a frame must
/// not. One-shots play once per call; an emitter's loop sounds while the emitter is live, with pitch
/// and volume following it, and stops in the frame it is not. Without a device it is silent.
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

    /// <summary>Opens the device on the sound thread, so the tens of milliseconds it takes overlap the window's opening.</summary>
    public static RaylibAudio Open(ILog log) => new(new SoundThread(log));

    public void PlayOnce(AudioEmitter source, AudioClip clip, float volume)
    {
        if (thread.Silent || clip.Samples.Length == 0) return;
        float v = Math.Clamp(volume, 0f, 1f);
        thread.Post(new Command(Op.PlayOnce, 0, clip, v, 1));
    }

    public void UpdateLoop(AudioEmitter source, float volume)
    {
        if (thread.Silent || source.Loop is not { } clip || !source.IsLive || clip.Samples.Length == 0) return;
        int id = sent.TryGetValue(source, out var old) && old.Clip == clip ? old.Id : ++nextLoopId;
        wanted[source] = new LoopState(id, clip, Math.Clamp(volume, 0f, 1f), Math.Clamp(source.LoopPitch, 0.1f, 4f));
    }

    /// <summary>Sends this frame's loop changes; a loop no live emitter asked for this frame stops.</summary>
    public void EndFrame()
    {
        if (thread.Silent) return;
        foreach (var (emitter, old) in sent)
            if (!wanted.TryGetValue(emitter, out var now) || now.Id != old.Id)
                thread.Post(new Command(Op.StopLoop, old.Id, null, 0, 0));
        foreach (var (emitter, now) in wanted)
        {
            var state = now;
            if (!sent.TryGetValue(emitter, out var old) || old.Id != now.Id)
                thread.Post(new Command(Op.StartLoop, now.Id, now.Clip, now.Volume, now.Pitch));
            else if (Math.Abs(old.Volume - now.Volume) > Nudge || Math.Abs(old.Pitch - now.Pitch) > Nudge)
                thread.Post(new Command(Op.ShapeLoop, now.Id, null, now.Volume, now.Pitch));
            else
                state = old;
            kept[emitter] = state;
        }
        (sent, kept) = (kept, sent);
        kept.Clear();
        wanted.Clear();
    }

    public void Dispose() => thread.Dispose();

    private readonly record struct LoopState(int Id, AudioClip Clip, float Volume, float Pitch);

    private enum Op { PlayOnce, StartLoop, ShapeLoop, StopLoop }

    /// <summary>One thing for the mixer to do; a value, so that posting one every frame allocates nothing.</summary>
    private readonly record struct Command(Op Op, int Id, AudioClip? Clip, float Volume, float Pitch)
    {
        public void RunOn(Mixer mixer)
        {
            switch (Op)
            {
                case Op.PlayOnce: mixer.PlayOnce(Clip!, Volume); break;
                case Op.StartLoop: mixer.StartLoop(Id, Clip!, Volume, Pitch); break;
                case Op.ShapeLoop: mixer.ShapeLoop(Id, Volume, Pitch); break;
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

        public SoundThread(ILog log)
        {
            this.log = log;
            worker = new Thread(Run) { IsBackground = true, Name = "sound" };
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
            using (var mixer = new Mixer())
            {
                while (!stopping)
                {
                    // streams want feeding every few milliseconds even when nothing is asked
                    posted.Wait(8);
                    while (commands.TryDequeue(out var command)) command.RunOn(mixer);
                    mixer.Feed();
                }
            }
            Raylib.CloseAudioDevice();
        }

        public void Dispose()
        {
            stopping = true;
            posted.Release();
            worker.Join();
            posted.Dispose();
        }
    }
}
