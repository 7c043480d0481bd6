namespace NineCalls.Engine;

/// <summary>The engine's one random source (PCG32), seeded once; every random draw in the game goes through it.</summary>
public sealed class RandomSource
{
    ulong state;
    const ulong Multiplier = 6364136223846793005UL;
    const ulong Increment = 1442695040888963407UL;

    public RandomSource(ulong seed) { Reseed(seed); }

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        state = 0;
        NextUInt();
        state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = state;
        state = old * Multiplier + Increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << (-rot & 31));
    }

    /// <summary>An integer from <paramref name="min"/> to <paramref name="maxExclusive"/>, the upper bound excluded; min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        // rejection sampling keeps every value equally likely
        ulong limit = uint.MaxValue - (uint.MaxValue % span + 1) % span;
        uint r;
        do r = NextUInt(); while (r > limit);
        return (int)(min + (long)(r % span));
    }

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public float Value => NextUInt() / (float)uint.MaxValue;
}

/// <summary>The current engine's random source, in the designers' vocabulary.</summary>
public static class Random
{
    public static int Range(int min, int maxExclusive) => EngineContext.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => EngineContext.Current.Random.Range(min, max);
    public static float value => EngineContext.Current.Random.Value;
}
