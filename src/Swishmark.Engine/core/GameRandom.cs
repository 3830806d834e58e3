namespace Swishmark.Engine;

/// <summary>
/// Uniform random draws with both ends included, from one seedable source, so that a seeded run repeats
/// exactly. Every random choice of the game goes through the scene's instance. A source made without a seed
/// picks one, so every source knows its <see cref="Seed"/>, and counts its draws: a source not drawn from yet
/// is the same as a new one of that seed.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? Random.Shared.Next();
        random = new Random(Seed);
    }

    /// <summary>The seed of the source as it was last seeded.</summary>
    public int Seed { get; private set; }

    /// <summary>Draws since it was last seeded.</summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        random = new Random(seed);
    }

    /// <summary>A seed for another source, drawn from this one.</summary>
    public int NextSeed()
    {
        Draws++;
        return random.Next();
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max)
    {
        Draws++;
        if (max < min) (min, max) = (max, min);
        return (int)(min + (long)(random.NextDouble() * ((long)max - min + 1)));
    }

    /// <summary>A real number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        Draws++;
        if (max < min) (min, max) = (max, min);
        // NextDouble never returns 1; folding a sliver of the range onto the top end includes it.
        var t = Math.Min(1.0, random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>An index of a list of <paramref name="count"/> entries (0 .. count − 1).</summary>
    public int Index(int count)
    {
        Draws++;
        return count <= 0 ? 0 : random.Next(count);
    }
}
