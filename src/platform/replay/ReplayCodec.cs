using System.IO.Compression;
using System.Numerics;
using System.Text;
using SchoolBus.Platform.Settings;

namespace SchoolBus.Platform.Replay;

/// <summary>A replay file that cannot be played; the message is one line.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: a short plain header (mark, format, build, a checksum and the length of the rest),
/// then the run deflated. Frames are written as what changed since the frame before, so a frame where
/// nothing changed costs one byte before compression.
/// </summary>
public static class ReplayCodec
{
    public const int Format = 1;
    private static readonly byte[] Magic = "SBRUN"u8.ToArray();

    /// <summary>Far larger than any real run's file, so a hostile length is refused before it is read.</summary>
    public const int MaxFileBytes = 64 << 20;

    private const int MaxText = 4096, MaxPrefs = 4096, MaxSettings = 1 << 20, MaxList = 1 << 20;

    [Flags]
    private enum Changed : byte
    {
        Seconds = 1, Keys = 2, Pressed = 4, Buttons = 8, Pointer = 16, Axes = 32, Tilt = 64, Screen = 128,
    }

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
        var last = default(RecordedFrame);
        for (int i = 0; i < run.FrameCount; i++)
        {
            ref readonly var f = ref run.Frame(i);
            WriteFrame(w, in f, in last);
            last = f;
        }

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
        var run = new RunRecord(frames) { Scene = scene, Level = level, Seed = seed, Autoplay = autoplay, Start = start, Focus = focus, PointerWasDown = wasDown, View = view, Settings = settings };
        foreach (var (key, value) in pairs) run.Prefs[key] = value;
        var last = default(RecordedFrame);
        for (int i = 0; i < frames; i++)
        {
            last = ReadFrame(r, last);
            run.Add(in last);
        }
        int keys = Count(r, MaxList);
        for (int i = 0; i < keys; i++) run.Keyframes.Add(new RunKeyframe(r.ReadInt32(), r.ReadInt32(), r.ReadInt64(), r.ReadUInt64()));
        int ghost = Count(r, MaxList);
        for (int i = 0; i < ghost; i++) run.Ghost.Add(new GhostPose(r.ReadSingle(), ReadVector(r), r.ReadSingle()));
        run.End = new RunEnd(Text(r), r.ReadInt64(), r.ReadDouble(), ReadVector(r), r.ReadSingle());
        return run;
    }

    private static void WriteFrame(BinaryWriter w, in RecordedFrame f, in RecordedFrame last)
    {
        ref readonly var i = ref f.Input;
        ref readonly var p = ref last.Input;
        var changed = default(Changed);
        if (!f.Seconds.Equals(last.Seconds)) changed |= Changed.Seconds;
        if (i.KeysDown != p.KeysDown) changed |= Changed.Keys;
        if (i.KeysPressed != 0) changed |= Changed.Pressed;
        if (i.ButtonsDown != p.ButtonsDown || i.ButtonsPressed != 0) changed |= Changed.Buttons;
        if (!i.Pointer.Equals(p.Pointer) || i.PointerDown != p.PointerDown || i.PointerPresses != 0 || i.PointerReleases != 0) changed |= Changed.Pointer;
        if (!i.SteerAxis.Equals(p.SteerAxis) || !i.Stick.Equals(p.Stick) || !i.ThrottleAxis.Equals(p.ThrottleAxis) || !i.BrakeAxis.Equals(p.BrakeAxis)) changed |= Changed.Axes;
        if (!i.Tilt.Equals(p.Tilt)) changed |= Changed.Tilt;
        if (!f.Screen.Equals(last.Screen)) changed |= Changed.Screen;
        w.Write((byte)changed);
        if ((changed & Changed.Seconds) != 0) w.Write(f.Seconds);
        if ((changed & Changed.Keys) != 0) w.Write(i.KeysDown);
        if ((changed & Changed.Pressed) != 0) w.Write(i.KeysPressed);
        if ((changed & Changed.Buttons) != 0)
        {
            w.Write(i.ButtonsDown);
            w.Write(i.ButtonsPressed);
        }
        if ((changed & Changed.Pointer) != 0)
        {
            w.Write(i.Pointer.X);
            w.Write(i.Pointer.Y);
            w.Write(i.PointerDown);
            w.Write7BitEncodedInt(i.PointerPresses);
            w.Write7BitEncodedInt(i.PointerReleases);
        }
        if ((changed & Changed.Axes) != 0)
        {
            w.Write(i.SteerAxis);
            w.Write(i.Stick.X);
            w.Write(i.Stick.Y);
            w.Write(i.ThrottleAxis);
            w.Write(i.BrakeAxis);
        }
        if ((changed & Changed.Tilt) != 0) w.Write(i.Tilt);
        if ((changed & Changed.Screen) != 0)
        {
            w.Write(f.Screen.X);
            w.Write(f.Screen.Y);
        }
    }

    private static RecordedFrame ReadFrame(BinaryReader r, RecordedFrame last)
    {
        var changed = (Changed)r.ReadByte();
        var f = last;
        f.Input.KeysPressed = 0;
        f.Input.ButtonsPressed = 0;
        f.Input.PointerPresses = f.Input.PointerReleases = 0;
        if ((changed & Changed.Seconds) != 0) f.Seconds = r.ReadSingle();
        if ((changed & Changed.Keys) != 0) f.Input.KeysDown = r.ReadUInt64();
        if ((changed & Changed.Pressed) != 0) f.Input.KeysPressed = r.ReadUInt64();
        if ((changed & Changed.Buttons) != 0)
        {
            f.Input.ButtonsDown = r.ReadUInt16();
            f.Input.ButtonsPressed = r.ReadUInt16();
        }
        if ((changed & Changed.Pointer) != 0)
        {
            f.Input.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
            f.Input.PointerDown = r.ReadBoolean();
            f.Input.PointerPresses = r.Read7BitEncodedInt();
            f.Input.PointerReleases = r.Read7BitEncodedInt();
        }
        if ((changed & Changed.Axes) != 0)
        {
            f.Input.SteerAxis = r.ReadSingle();
            f.Input.Stick = new Vector2(r.ReadSingle(), r.ReadSingle());
            f.Input.ThrottleAxis = r.ReadSingle();
            f.Input.BrakeAxis = r.ReadSingle();
        }
        if ((changed & Changed.Tilt) != 0) f.Input.Tilt = r.ReadSingle();
        if ((changed & Changed.Screen) != 0) f.Screen = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(f.Seconds) || f.Seconds < 0 || f.Seconds > 1) throw new ReplayFormatException("the file is corrupt (a frame time is out of range)");
        return f;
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
