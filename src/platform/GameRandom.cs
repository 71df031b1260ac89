namespace SchoolBus.Platform;

/// <summary>
/// The game's own generator (PCG32, XSH-RR): the same seed gives the same numbers on every runtime and
/// machine, which a recorded run needs to play back exactly.
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;
    private ulong state;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        state = 0;
        NextUInt();
        state += (ulong)(uint)seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = old * Multiplier + Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>0 up to but not including <paramref name="maxExclusive"/>, without the bias of a plain modulo.</summary>
    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 1) return 0;
        uint bound = (uint)maxExclusive;
        uint threshold = (uint)(-bound % bound);
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold) return (int)(r % bound);
        }
    }

    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        long span = (long)maxExclusive - min;
        if (span <= int.MaxValue) return min + Next((int)span);
        // wider than an int: two draws make the 64-bit value
        ulong wide = ((ulong)NextUInt() << 32) | NextUInt();
        return (int)(min + (long)(wide % (ulong)span));
    }

    /// <summary>0 up to but not including 1, from 53 random bits.</summary>
    public double NextDouble()
    {
        ulong wide = ((ulong)NextUInt() << 21) ^ NextUInt();
        return (wide & ((1UL << 53) - 1)) * (1.0 / (1UL << 53));
    }
}
