namespace Swishmark.Engine.Gen;

/// <summary>
/// A small deterministic random source (SplitMix64). Generated art and sound use it instead of System.Random
/// so the same seed gives the same bytes on every runtime and machine.
/// </summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(ulong seed) => state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Uniform in [0, count).</summary>
    public int NextInt(int count) => (int)((NextULong() >> 33) % (ulong)count);

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => NextFloat() * 2f - 1f;
}
