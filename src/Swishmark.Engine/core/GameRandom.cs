namespace Swishmark.Engine;

/// <summary>
/// Uniform random draws with both ends included, from one seedable source, so that a seeded run repeats
/// exactly. Every random choice of the game goes through the scene's instance.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return (int)(min + (long)(random.NextDouble() * ((long)max - min + 1)));
    }

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        // NextDouble never returns 1; folding a sliver of the range onto the top end includes it.
        var t = Math.Min(1.0, random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An index of a list of <paramref name="count"/> entries (0 .. count − 1).</summary>
    public int Index(int count) => count <= 0 ? 0 : random.Next(count);
}
