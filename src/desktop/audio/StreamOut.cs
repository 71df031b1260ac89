using Raylib_cs;
using SchoolBus.Platform.Audio;

namespace SchoolBus.Desktop.Audio;

/// <summary>
/// The one Raylib stream the game's own mixer plays through, used from the sound thread only: whenever
/// the device has played a buffer, the next is mixed and handed over.
/// </summary>
internal sealed unsafe class StreamOut : IDisposable
{
    public const int Rate = 22050;

    // 512 frames a buffer: about 23 ms each, two in flight
    private const int Frames = 512;

    private readonly AudioStream stream;
    private readonly float[] buffer = new float[Frames * 2];

    public StreamOut()
    {
        Mixer = new SoftMixer(Rate);
        Raylib.SetAudioStreamBufferSizeDefault(Frames);
        stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(stream);
    }

    public SoftMixer Mixer { get; }

    public void Feed()
    {
        // at most both buffers, should the thread have slept through one
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            Mixer.Render(buffer);
            fixed (float* data = buffer) Raylib.UpdateAudioStream(stream, data, Frames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
