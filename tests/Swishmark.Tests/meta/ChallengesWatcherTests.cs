using Swishmark.Engine;
using Swishmark.Match;
using Swishmark.Profile;
using Swishmark.Screens.Gates;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Meta;

public sealed class ChallengesWatcherTests : ProfileTest
{
    private readonly ChallengesWatcher watcher = new();
    private readonly List<string> goalLines = [];
    private readonly Action<string>? previousSink;

    public ChallengesWatcherTests()
    {
        previousSink = Log.Sink;
        Log.Sink = line =>
        {
            previousSink?.Invoke(line);
            if (line.StartsWith("goal unloced for ", StringComparison.Ordinal))
                lock (goalLines) goalLines.Add(line);
        };
    }

    [Theory]
    [InlineData(nameof(PlayerStats.maxFlexScore), 100, "10000")]
    [InlineData(nameof(PlayerStats.maxFlexScore), 99, "00000")]
    [InlineData(nameof(PlayerStats.starsCollected), 50, "01000")]
    [InlineData(nameof(PlayerStats.starsCollected), 49, "00000")]
    [InlineData(nameof(PlayerStats.iceCollected), 10, "00100")]
    [InlineData(nameof(PlayerStats.iceCollected), 9, "00000")]
    [InlineData(nameof(PlayerStats.switchesCollected), 25, "00010")]
    [InlineData(nameof(PlayerStats.switchesCollected), 24, "00000")]
    [InlineData(nameof(PlayerStats.maxStaticScore), 25, "00001")]
    [InlineData(nameof(PlayerStats.maxStaticScore), 24, "00000")]
    public void A_daily_goal_completes_when_its_counter_reaches_it_exactly(string counter, int value, string expectedStates)
    {
        typeof(PlayerStats).GetField(counter)!.SetValue(null, value);

        watcher.checkForTasks();

        Assert.Equal(States(expectedStates), PlayerStats.claimedDailyTasks);
        Assert.Equal(new int[7], PlayerStats.claimedOneTimeTasks);
        Assert.Equal(LinesFor(expectedStates), goalLines);
    }

    [Theory]
    [InlineData(600, 0, "1100000")]
    [InlineData(249, 0, "0000000")]
    [InlineData(250, 0, "1000000")]
    [InlineData(999, 0, "1110000")]
    [InlineData(1000, 0, "1111000")]
    [InlineData(0, 33, "0000100")]
    [InlineData(0, 68, "0000100")]
    [InlineData(0, 69, "0000110")]
    [InlineData(0, 100, "0000111")]
    [InlineData(750, 100, "1110111")]
    public void One_time_goals_complete_by_best_score_and_most_stars(int bestScore, int mostStars, string expectedStates)
    {
        PlayerStats.oneTimeTasks_Score = bestScore;
        PlayerStats.oneTimeTasks_Stars = mostStars;

        watcher.checkForTasks();

        Assert.Equal(States(expectedStates), PlayerStats.claimedOneTimeTasks);
        Assert.Equal(new int[5], PlayerStats.claimedDailyTasks);
        Assert.Equal(LinesFor(expectedStates), goalLines);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1000)]
    [InlineData(2, 0)]
    [InlineData(2, 1000)]
    public void A_reached_or_claimed_task_keeps_its_state_whatever_its_counter(int state, int counter)
    {
        Array.Fill(PlayerStats.claimedDailyTasks, state);
        Array.Fill(PlayerStats.claimedOneTimeTasks, state);
        PlayerStats.maxFlexScore = PlayerStats.starsCollected = PlayerStats.iceCollected = counter;
        PlayerStats.switchesCollected = PlayerStats.maxStaticScore = counter;
        PlayerStats.oneTimeTasks_Score = PlayerStats.oneTimeTasks_Stars = counter;

        watcher.checkForTasks();

        Assert.All(PlayerStats.claimedDailyTasks, s => Assert.Equal(state, s));
        Assert.All(PlayerStats.claimedOneTimeTasks, s => Assert.Equal(state, s));
        Assert.Empty(goalLines);
    }

    [Theory]
    [InlineData(0, "0000000")]
    [InlineData(600, "1100000")]
    public void The_profile_is_saved_after_the_evaluation_even_when_no_goal_was_reached(int bestScore, string expectedStates)
    {
        PlayerStats.bCoins = 4321;
        PlayerStats.oneTimeTasks_Score = bestScore;

        watcher.checkForTasks();
        ResetProfile();
        updater.Load();

        Assert.Equal(4321, PlayerStats.bCoins);
        Assert.Equal(States(expectedStates), PlayerStats.claimedOneTimeTasks);
    }

    [Theory]
    [InlineData(true, 10, 1)]
    [InlineData(true, 9, 0)]
    [InlineData(false, 10, 1)]
    [InlineData(false, 9, 0)]
    public void Checking_one_task_marks_only_that_list_and_does_not_save(bool daily, int points, int expectedState)
    {
        if (daily) watcher.checkTask(2, points, 10f);
        else watcher.checkOnetimeTask(2, points, 10f);

        Assert.Equal(daily ? expectedState : 0, PlayerStats.claimedDailyTasks[2]);
        Assert.Equal(daily ? 0 : expectedState, PlayerStats.claimedOneTimeTasks[2]);
        Assert.False(File.Exists(SavePath));
    }

    private static int[] States(string digits) => digits.Select(d => d - '0').ToArray();

    private static string[] LinesFor(string expectedStates) =>
        expectedStates.Select((d, id) => (d, id)).Where(t => t.d == '1').Select(t => "goal unloced for " + t.id).ToArray();

    public override void Dispose()
    {
        Log.Sink = previousSink;
        base.Dispose();
    }
}
