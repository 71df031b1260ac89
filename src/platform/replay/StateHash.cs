namespace SchoolBus.Platform.Replay;

/// <summary>
/// A running fingerprint of game state, bit for bit (FNV-1a over 32-bit words): two runs that fold the
/// same values in the same order get the same value, and one float off by its last bit changes it.
/// </summary>
public struct StateHash
{
    private const ulong Prime = 1099511628211UL;

    public StateHash() => Value = 14695981039346656037UL;

    public StateHash(ulong value) => Value = value;

    public ulong Value { get; private set; }

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(int value) => Add(unchecked((uint)value));

    public void Add(bool value) => Add(value ? 1u : 0u);

    public void Add(double value)
    {
        ulong bits = BitConverter.DoubleToUInt64Bits(value);
        Add((uint)bits);
        Add((uint)(bits >> 32));
    }

    public void Add(System.Numerics.Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(uint word) => Value = (Value ^ word) * Prime;
}

/// <summary>
/// Something besides the physics bodies whose state each keyframe's checksum covers (the city's traffic):
/// a script of a recorded scene that implements it is folded in after the bodies, once a game second.
/// It must fold without allocating and without changing anything.
/// </summary>
public interface IKeyframeState
{
    void Fold(ref StateHash hash);
}
