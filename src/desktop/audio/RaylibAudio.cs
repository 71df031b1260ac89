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

    private readonly SoundThread? thread;
    private Dictionary<AudioEmitter, LoopState> sent = new(ReferenceEqualityComparer.Instance);
    private Dictionary<AudioEmitter, LoopState> kept = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioEmitter, LoopState> wanted = new(ReferenceEqualityComparer.Instance);
    private int nextLoopId;

    private RaylibAudio(SoundThread? thread) => this.thread = thread;

    public static RaylibAudio Open(ILog log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(new SoundThread());
        log.Info("no sound device: the game runs silent");
        Raylib.CloseAudioDevice();
        return new RaylibAudio(null);
    }

    public void PlayOnce(AudioEmitter source, AudioClip clip, float volume)
    {
        if (thread == null || clip.Samples.Length == 0) return;
        float v = Math.Clamp(volume, 0f, 1f);
        thread.Post(mixer => mixer.PlayOnce(clip, v));
    }

    public void UpdateLoop(AudioEmitter source)
    {
        if (thread == null || source.Loop is not { } clip || !source.IsLive || clip.Samples.Length == 0) return;
        int id = sent.TryGetValue(source, out var old) && old.Clip == clip ? old.Id : ++nextLoopId;
        wanted[source] = new LoopState(id, clip, Math.Clamp(source.Volume * source.LoopVolume, 0f, 1f), Math.Clamp(source.LoopPitch, 0.1f, 4f));
    }

    /// <summary>Sends this frame's loop changes; a loop no live emitter asked for this frame stops.</summary>
    public void EndFrame()
    {
        if (thread == null) return;
        foreach (var (emitter, old) in sent)
            if (!wanted.TryGetValue(emitter, out var now) || now.Id != old.Id)
                thread.Post(mixer => mixer.StopLoop(old.Id));
        foreach (var (emitter, now) in wanted)
        {
            var state = now;
            if (!sent.TryGetValue(emitter, out var old) || old.Id != now.Id)
                thread.Post(mixer => mixer.StartLoop(now.Id, now.Clip, now.Volume, now.Pitch));
            else if (Math.Abs(old.Volume - now.Volume) > Nudge || Math.Abs(old.Pitch - now.Pitch) > Nudge)
                thread.Post(mixer => mixer.ShapeLoop(now.Id, now.Volume, now.Pitch));
            else
                state = old;
            kept[emitter] = state;
        }
        (sent, kept) = (kept, sent);
        kept.Clear();
        wanted.Clear();
    }

    public void Dispose()
    {
        if (thread == null) return;
        thread.Dispose();
        Raylib.CloseAudioDevice();
    }

    private readonly record struct LoopState(int Id, AudioClip Clip, float Volume, float Pitch);

    /// <summary>Runs the mixer's commands in order and keeps the loops' streams fed.</summary>
    private sealed class SoundThread : IDisposable
    {
        private readonly BlockingCollection<Action<Mixer>> commands = new();
        private readonly Thread worker;

        public SoundThread()
        {
            worker = new Thread(Run) { IsBackground = true, Name = "sound" };
            worker.Start();
        }

        public void Post(Action<Mixer> command)
        {
            if (!commands.IsAddingCompleted) commands.Add(command);
        }

        private void Run()
        {
            using var mixer = new Mixer();
            while (!commands.IsCompleted)
            {
                // streams want feeding every few milliseconds even when nothing is asked
                if (commands.TryTake(out var command, 8))
                {
                    command(mixer);
                    while (commands.TryTake(out command)) command(mixer);
                }
                mixer.Feed();
            }
        }

        public void Dispose()
        {
            commands.CompleteAdding();
            worker.Join();
            commands.Dispose();
        }
    }
}
