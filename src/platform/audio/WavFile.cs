namespace SchoolBus.Platform.Audio;

/// <summary>16-bit PCM WAV files, for listening to the game's sounds outside it and for checks on them.</summary>
public static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)channels);
        BitConverter.TryWriteBytes(span[24..], sampleRate);
        BitConverter.TryWriteBytes(span[28..], sampleRate * 2 * channels);
        BitConverter.TryWriteBytes(span[32..], (short)(2 * channels));
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BitConverter.TryWriteBytes(span[(44 + 2 * i)..], Pcm16(samples[i]));
        return bytes;
    }

    /// <summary>The samples of a file <see cref="Encode"/> wrote, as floats, with its rate and channel count.</summary>
    public static (float[] Samples, int SampleRate, int Channels) Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 44 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a WAV file");
        int channels = BitConverter.ToInt16(bytes[22..]);
        int rate = BitConverter.ToInt32(bytes[24..]);
        int bits = BitConverter.ToInt16(bytes[34..]);
        if (bits != 16) throw new InvalidDataException($"{bits}-bit samples, not 16");
        int count = Math.Min(BitConverter.ToInt32(bytes[40..]), bytes.Length - 44) / 2;
        var samples = new float[count];
        for (int i = 0; i < count; i++) samples[i] = BitConverter.ToInt16(bytes[(44 + 2 * i)..]) / 32768f;
        return (samples, rate, channels);
    }

    public static short Pcm16(float sample) =>
        (short)Math.Clamp((int)MathF.Round(sample * short.MaxValue), short.MinValue + 1, short.MaxValue);
}
