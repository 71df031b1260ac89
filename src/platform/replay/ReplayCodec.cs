using System.IO.Compression;
using System.Numerics;
using System.Text;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Replay;

/// <summary>A replay file that cannot be played; the message is one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: a short plain header (mark, format, build, a checksum and the length of the rest),
/// then the run deflated, its frames as their tape holds them (what changed since the frame before).
/// </summary>
public static class ReplayCodec
{
    public const int Format = 2;
    private static readonly byte[] Magic = "SBRUN"u8.ToArray();

    /// <summary>Far larger than any real run's file, so a hostile length is refused before it is read.</summary>
    public const int MaxFileBytes = 64 << 20;

    private const int MaxText = 4096, MaxPrefs = 4096, MaxSettings = 1 << 20, MaxList = 1 << 20;

    public static byte[] Write(RunRecord run)
    {
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
            WriteBody(w, run);
        var payload = body.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((byte)Format);
            w.Write(run.Build);
            w.Write(Fnv(payload));
            w.Write(payload.Length);
            w.Write(payload);
        }
        return file.ToArray();
    }

    /// <summary>Reads a replay, or throws <see cref="ReplayFormatException"/> saying in one line why it cannot be played.</summary>
    public static RunRecord Read(byte[] bytes)
    {
        if (bytes.Length > MaxFileBytes) throw new ReplayFormatException("the file is too large to be a replay");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            if (bytes.Length < Magic.Length + 1 || !r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
                throw new ReplayFormatException("not a replay file");
            int format = r.ReadByte();
            string build = r.ReadString();
            if (format != Format || build != GameBuild.Version)
                throw new ReplayFormatException($"recorded by another build ({Clip(build)}; this is {GameBuild.Version})");
            ulong sum = r.ReadUInt64();
            int length = r.ReadInt32();
            if (length < 0 || length > bytes.Length - r.BaseStream.Position) throw new ReplayFormatException("the file is truncated");
            var payload = r.ReadBytes(length);
            if (Fnv(payload) != sum) throw new ReplayFormatException("the file is corrupt (its checksum does not match)");
            using var deflate = new DeflateStream(new MemoryStream(payload, writable: false), CompressionMode.Decompress);
            using var body = new BinaryReader(deflate, Encoding.UTF8);
            var run = ReadBody(body);
            run.Build = build;
            return run;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or IOException or ArgumentException or OverflowException)
        {
            throw new ReplayFormatException("the file is truncated or corrupt");
        }
    }

    private static void WriteBody(BinaryWriter w, RunRecord run)
    {
        w.Write(run.Scene);
        w.Write(run.Level);
        w.Write(run.Seed);
        w.Write(run.Autoplay);
        w.Write(run.Start.Real);
        w.Write(run.Start.Game);
        w.Write(run.Start.Backlog);
        w.Write(run.Start.Frame);
        w.Write(run.Start.Scale);
        w.Write(run.Focus.Shown);
        w.Write(run.Focus.LastPointer.HasValue);
        w.Write(run.Focus.LastPointer?.X ?? 0);
        w.Write(run.Focus.LastPointer?.Y ?? 0);
        w.Write(run.Focus.StickAtRest);
        w.Write(run.Focus.HeldWay.X);
        w.Write(run.Focus.HeldWay.Y);
        w.Write(run.Focus.HeldFor);
        w.Write(run.PointerWasDown);
        w.Write((byte)run.View);
        w.Write(run.Prefs.Count);
        foreach (var (key, value) in run.Prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write(value);
        }
        w.Write(run.Settings.Length);
        w.Write(run.Settings);

        w.Write(run.FrameCount);
        w.Write(run.Tape.Length);
        w.Write(run.Tape.Bytes);

        w.Write(run.Keyframes.Count);
        foreach (var k in run.Keyframes)
        {
            w.Write(k.Second);
            w.Write(k.Frame);
            w.Write(k.Step);
            w.Write(k.Checksum);
        }
        w.Write(run.Ghost.Count);
        foreach (var g in run.Ghost)
        {
            w.Write(g.Seconds);
            Write(w, g.Position);
            w.Write(g.Yaw);
        }
        w.Write(run.End.Outcome);
        w.Write(run.End.Step);
        w.Write(run.End.Seconds);
        Write(w, run.End.Position);
        w.Write(run.End.Yaw);
        w.Write(run.Score.HasValue);
        w.Write(run.Score ?? 0);
    }

    private static RunRecord ReadBody(BinaryReader r)
    {
        string scene = Text(r);
        int level = r.ReadInt32(), seed = r.ReadInt32();
        bool autoplay = r.ReadBoolean();
        var start = new TimeMark(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadSingle());
        bool shown = r.ReadBoolean(), hasPointer = r.ReadBoolean();
        var pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        var focus = new FocusCarry(shown, hasPointer ? pointer : null, r.ReadBoolean(), new Vector2(r.ReadSingle(), r.ReadSingle()), r.ReadSingle());
        bool wasDown = r.ReadBoolean();
        var view = (CameraView)r.ReadByte();
        if (!Enum.IsDefined(view)) throw new ReplayFormatException("the file is corrupt (an unknown camera view)");
        int prefs = Count(r, MaxPrefs);
        var pairs = new List<KeyValuePair<string, int>>(prefs);
        for (int i = 0; i < prefs; i++) pairs.Add(new(Text(r), r.ReadInt32()));
        int settingsLength = Count(r, MaxSettings);
        var settings = r.ReadBytes(settingsLength);
        if (settings.Length != settingsLength) throw new EndOfStream();

        int frames = Count(r, RunRecord.MaxFrames);
        int tapeLength = Count(r, RunRecord.MaxFrames * FrameTape.MaxFrameBytes);
        var tape = r.ReadBytes(tapeLength);
        if (tape.Length != tapeLength) throw new EndOfStream();
        var run = new RunRecord(FrameTape.Read(tape, frames)) { Scene = scene, Level = level, Seed = seed, Autoplay = autoplay, Start = start, Focus = focus, PointerWasDown = wasDown, View = view, Settings = settings };
        foreach (var (key, value) in pairs) run.Prefs[key] = value;
        int keys = Count(r, MaxList);
        for (int i = 0; i < keys; i++) run.Keyframes.Add(new RunKeyframe(r.ReadInt32(), r.ReadInt32(), r.ReadInt64(), r.ReadUInt64()));
        int ghost = Count(r, MaxList);
        for (int i = 0; i < ghost; i++) run.Ghost.Add(new GhostPose(r.ReadSingle(), ReadVector(r), r.ReadSingle()));
        run.End = new RunEnd(Text(r), r.ReadInt64(), r.ReadDouble(), ReadVector(r), r.ReadSingle());
        bool scored = r.ReadBoolean();
        int score = r.ReadInt32();
        run.Score = scored ? score : null;
        return run;
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static string Text(BinaryReader r)
    {
        string text = r.ReadString();
        return text.Length <= MaxText ? text : throw new ReplayFormatException("the file is corrupt (a name is too long)");
    }

    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        return n >= 0 && n <= max ? n : throw new ReplayFormatException("the file is corrupt (a count is out of range)");
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static ulong Fnv(byte[] bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    private sealed class EndOfStream() : EndOfStreamException();
}
