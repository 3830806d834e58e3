using Swishmark.Profile;

namespace Swishmark.Match;

/// <summary>One challenge goal: the profile counter it measures and the value that completes it.</summary>
public sealed class ChallengeGoal(Func<int> readCounter, int goal)
{
    /// <summary>The counter's current value in the live profile.</summary>
    public int counter => readCounter();

    public int goal { get; } = goal;
}

/// <summary>
/// The two fixed lists of challenge goals, indexed by task id. The task states live in the profile
/// (<c>claimedDailyTasks</c>, <c>claimedOneTimeTasks</c>): 0 open, 1 reached and not claimed, 2 claimed.
/// </summary>
public static class ChallengeGoals
{
    /// <summary>Daily tasks 0 to 4: what the player did since the last daily reset.</summary>
    public static readonly IReadOnlyList<ChallengeGoal> dailyTasks =
    [
        new(() => PlayerStats.maxFlexScore, 100),
        new(() => PlayerStats.starsCollected, 50),
        new(() => PlayerStats.iceCollected, 10),
        new(() => PlayerStats.switchesCollected, 25),
        new(() => PlayerStats.maxStaticScore, 25),
    ];

    /// <summary>One-time tasks 0 to 6: the player's best single match ever, by score (0 to 3) and by stars (4 to 6).</summary>
    public static readonly IReadOnlyList<ChallengeGoal> oneTimeTasks =
    [
        new(() => PlayerStats.oneTimeTasks_Score, 250),
        new(() => PlayerStats.oneTimeTasks_Score, 500),
        new(() => PlayerStats.oneTimeTasks_Score, 750),
        new(() => PlayerStats.oneTimeTasks_Score, 1000),
        new(() => PlayerStats.oneTimeTasks_Stars, 33),
        new(() => PlayerStats.oneTimeTasks_Stars, 69),
        new(() => PlayerStats.oneTimeTasks_Stars, 100),
    ];
}
