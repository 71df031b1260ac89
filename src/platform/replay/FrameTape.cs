using System.Buffers.Binary;
using System.Numerics;

namespace SchoolBus.Platform.Replay;

/// <summary>
/// A run's frames, each written as what changed since the frame before: a frame where nothing changed
/// costs one byte, one that only took another time five. The buffer is made with room for a long level,
/// so recording a frame allocates nothing. Frames are read forward; asking for an earlier one reads
/// again from the start.
/// </summary>
public sealed class FrameTape
{
    /// <summary>The most bytes one frame can take.</summary>
    public const int MaxFrameBytes = 1 + 4 + 8 + 8 + 4 + 17 + 20 + 4 + 8;

    [Flags]
    private enum Changed : byte
    {
        Seconds = 1, Keys = 2, Pressed = 4, Buttons = 8, Pointer = 16, Axes = 32, Tilt = 64, Screen = 128,
    }

    private byte[] bytes;
    private RecordedFrame last;
    private int readIndex = -1, readOffset;
    private RecordedFrame read;

    public FrameTape(int capacityBytes) => bytes = new byte[Math.Max(MaxFrameBytes, capacityBytes)];

    private FrameTape(byte[] bytes, int count)
    {
        this.bytes = bytes;
        Length = bytes.Length;
        Count = count;
    }

    public int Count { get; private set; }

    /// <summary>Bytes the frames take.</summary>
    public int Length { get; private set; }

    public ReadOnlySpan<byte> Bytes => bytes.AsSpan(0, Length);

    public void Add(in RecordedFrame frame)
    {
        // a run longer than the room made for it grows, rarely, by doubling
        if (Length + MaxFrameBytes > bytes.Length) Array.Resize(ref bytes, bytes.Length * 2);
        Length += Encode(bytes.AsSpan(Length), in frame, in last);
        last = frame;
        Count++;
    }

    public RecordedFrame Frame(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        if (index < readIndex) Rewind();
        while (readIndex < index)
        {
            readOffset += Decode(bytes.AsSpan(readOffset, Length - readOffset), ref read);
            readIndex++;
        }
        return read;
    }

    /// <summary>A tape of <paramref name="count"/> frames read from a file, every frame checked; throws <see cref="ReplayFormatException"/> if they do not read.</summary>
    public static FrameTape Read(byte[] bytes, int count)
    {
        var tape = new FrameTape(bytes, count);
        var frame = default(RecordedFrame);
        int offset = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                offset += Decode(bytes.AsSpan(offset), ref frame);
                if (!float.IsFinite(frame.Seconds) || frame.Seconds < 0 || frame.Seconds > 1)
                    throw new ReplayFormatException("the file is corrupt (a frame time is out of range)");
            }
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new ReplayFormatException("the file is corrupt (its frames end early)");
        }
        if (offset != bytes.Length) throw new ReplayFormatException("the file is corrupt (its frames do not add up)");
        tape.last = frame;
        return tape;
    }

    private void Rewind()
    {
        readIndex = -1;
        readOffset = 0;
        read = default;
    }

    private static int Encode(Span<byte> to, in RecordedFrame f, in RecordedFrame last)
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
        to[0] = (byte)changed;
        int at = 1;
        if ((changed & Changed.Seconds) != 0) Put(to, ref at, f.Seconds);
        if ((changed & Changed.Keys) != 0) Put(to, ref at, i.KeysDown);
        if ((changed & Changed.Pressed) != 0) Put(to, ref at, i.KeysPressed);
        if ((changed & Changed.Buttons) != 0)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(to[at..], i.ButtonsDown);
            BinaryPrimitives.WriteUInt16LittleEndian(to[(at + 2)..], i.ButtonsPressed);
            at += 4;
        }
        if ((changed & Changed.Pointer) != 0)
        {
            Put(to, ref at, i.Pointer);
            to[at++] = i.PointerDown ? (byte)1 : (byte)0;
            Put(to, ref at, i.PointerPresses);
            Put(to, ref at, i.PointerReleases);
        }
        if ((changed & Changed.Axes) != 0)
        {
            Put(to, ref at, i.SteerAxis);
            Put(to, ref at, i.Stick);
            Put(to, ref at, i.ThrottleAxis);
            Put(to, ref at, i.BrakeAxis);
        }
        if ((changed & Changed.Tilt) != 0) Put(to, ref at, i.Tilt);
        if ((changed & Changed.Screen) != 0) Put(to, ref at, f.Screen);
        return at;
    }

    /// <summary>Turns the frame before into this one; gives the bytes it took.</summary>
    private static int Decode(ReadOnlySpan<byte> from, ref RecordedFrame f)
    {
        var changed = (Changed)from[0];
        int at = 1;
        f.Input.KeysPressed = 0;
        f.Input.ButtonsPressed = 0;
        f.Input.PointerPresses = f.Input.PointerReleases = 0;
        if ((changed & Changed.Seconds) != 0) f.Seconds = Float(from, ref at);
        if ((changed & Changed.Keys) != 0) f.Input.KeysDown = Long(from, ref at);
        if ((changed & Changed.Pressed) != 0) f.Input.KeysPressed = Long(from, ref at);
        if ((changed & Changed.Buttons) != 0)
        {
            f.Input.ButtonsDown = BinaryPrimitives.ReadUInt16LittleEndian(from[at..]);
            f.Input.ButtonsPressed = BinaryPrimitives.ReadUInt16LittleEndian(from[(at + 2)..]);
            at += 4;
        }
        if ((changed & Changed.Pointer) != 0)
        {
            f.Input.Pointer = Vector(from, ref at);
            f.Input.PointerDown = from[at++] != 0;
            f.Input.PointerPresses = Int(from, ref at);
            f.Input.PointerReleases = Int(from, ref at);
        }
        if ((changed & Changed.Axes) != 0)
        {
            f.Input.SteerAxis = Float(from, ref at);
            f.Input.Stick = Vector(from, ref at);
            f.Input.ThrottleAxis = Float(from, ref at);
            f.Input.BrakeAxis = Float(from, ref at);
        }
        if ((changed & Changed.Tilt) != 0) f.Input.Tilt = Float(from, ref at);
        if ((changed & Changed.Screen) != 0) f.Screen = Vector(from, ref at);
        return at;
    }

    private static void Put(Span<byte> to, ref int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to[at..], value);
        at += 4;
    }

    private static void Put(Span<byte> to, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(to[at..], value);
        at += 4;
    }

    private static void Put(Span<byte> to, ref int at, ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(to[at..], value);
        at += 8;
    }

    private static void Put(Span<byte> to, ref int at, Vector2 value)
    {
        Put(to, ref at, value.X);
        Put(to, ref at, value.Y);
    }

    private static float Float(ReadOnlySpan<byte> from, ref int at)
    {
        at += 4;
        return BinaryPrimitives.ReadSingleLittleEndian(from[(at - 4)..]);
    }

    private static int Int(ReadOnlySpan<byte> from, ref int at)
    {
        at += 4;
        return BinaryPrimitives.ReadInt32LittleEndian(from[(at - 4)..]);
    }

    private static ulong Long(ReadOnlySpan<byte> from, ref int at)
    {
        at += 8;
        return BinaryPrimitives.ReadUInt64LittleEndian(from[(at - 8)..]);
    }

    private static Vector2 Vector(ReadOnlySpan<byte> from, ref int at) => new(Float(from, ref at), Float(from, ref at));
}
