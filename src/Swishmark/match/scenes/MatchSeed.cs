using Swishmark.Engine.Scenes;

namespace Swishmark.Match.Scenes;

/// <summary>How a match scene gets the random source whose seed its recording keeps.</summary>
public static class MatchSeed
{
    /// <summary>
    /// Gives the match scene a random source of its own and returns its seed: <paramref name="seed"/> when the set-up
    /// names one; else the seed of the source the scene was handed, when nothing has drawn from it yet (a seeded
    /// simulation's, a test's: the match draws what it always drew), which then counts as drawn from, so the next
    /// match differs; else a seed drawn from that source.
    /// </summary>
    public static int Choose(Scene scene, int? seed)
    {
        var handed = scene.Services.Random;
        int chosen;
        if (seed is { } s) chosen = s;
        else if (handed.Draws == 0)
        {
            chosen = handed.Seed;
            handed.NextSeed();
        }
        else chosen = handed.NextSeed();
        scene.SeedRandom(chosen);
        return chosen;
    }
}
