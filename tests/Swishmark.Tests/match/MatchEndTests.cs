using Swishmark.Content;
using Swishmark.Match;
using Swishmark.Profile;

namespace Swishmark.Tests.Match;

public class MatchEndTests : MatchTest
{
    private static singleModeBluePrint Record(int fame = 0, int coins = 0, int trophies = 0, int goal = 20,
        int entryFame = 0, int entryCoins = 0, int entryTrophies = 0) => new()
    {
        amountOfFame_r = fame, amountOfCoins_r = coins, amountOfTrophies_r = trophies, goalToReach = goal,
        amountOfFame_e = entryFame, amountOfCoins_e = entryCoins, amountOfTrophies_e = entryTrophies,
    };

    private void UseRecord(singleModeBluePrint record)
    {
        var modes = Catalog.Modes.ToList();
        modes[Manager.selectedN] = record;
        Manager.modes = modes;
    }

    [Theory]
    // mode, goal, penalties, misses: the goal in force
    [InlineData(3, 20, 2f, 0f, 22)]
    [InlineData(3, 20, 0f, 0f, 20)]
    [InlineData(2, 10, 3f, 0f, 11)]
    [InlineData(6, 20, 0.5f, 1f, 21)]
    [InlineData(6, 20, 1f, 2f, 23)]
    [InlineData(5, 20, 0.25f, 1f, 20)]
    [InlineData(5, 20, 0.25f, 0f, 20)]
    public void Penalties_raise_the_goal_from_the_modes_own_goal(int mode, int goal, float penalties, float misses, int expected)
    {
        StartMatch(mode);
        Manager.originalGoalToReach = Manager.goalToReach = goal;
        Manager.penalitiCount = penalties;
        Manager.missedShots = misses;
        Manager.ApplyGoalRaise();
        Manager.ApplyGoalRaise(); // never compounded
        Assert.Equal(expected, Manager.goalToReach);
    }

    [Theory]
    // best streak; the mode's fame, coins and trophies; penalties; fame and gold from the ball skin: what the win pays
    [InlineData(12, 50, 100, 20, 0f, 10, 7, 59, 119, 22)]     // x1.12: 56 + 10/3, 7 + 112, 22.4
    [InlineData(12, 50, 100, 20, 1f, 10, 7, 53, 107, 20)]     // a tenth less first: 10/3 + 45 x 1.12, 7 + 90 x 1.12, 18 x 1.12
    [InlineData(12, 0, 100, 0, 1f, 0, 0, 0, 100, 0)]          // 100.8
    [InlineData(0, 25, 25, 25, 3f, 2, 0, 18, 17, 17)]         // fame loses whole coins' worth (25 - 7), the others 7.5
    [InlineData(4, 30, 60, 10, 2.5f, 5, 3, 24, 49, 7)]        // x1.04: 1 + 23 x 1.04, 3 + 45 x 1.04, 7.5 x 1.04
    [InlineData(4, 50, 0, 7, 0f, 10, 0, 55, 0, 7)]            // 52 + 3, 7.28
    [InlineData(0, 20, 100, 10, 11f, 0, 0, -2, -10, -1)]      // more than ten penalties take from the profile
    public void A_win_pays_the_reward_times_the_streak_bonus_less_a_tenth_per_penalty_plus_the_skins_extras(int streak,
        int fameReward, int coinsReward, int trophiesReward, float penalties, int fameFromBall, int goldFromBall,
        int fame, int coins, int trophies)
    {
        StartMatch(mode: 3);
        UseRecord(Record(fame: fameReward, coins: coinsReward, trophies: trophiesReward));
        Manager.highestStreakCounter = streak;
        Manager.penalitiCount = penalties;
        Manager.additionalFameFromBall = fameFromBall;
        Manager.additionalGoldFromGoldBall = goldFromBall;
        var before = (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies);
        Manager.winGame();
        Assert.Equal((fame, coins, trophies), (Manager.fame, Manager.coins, Manager.trophies));
        Assert.Equal((before.fame + fame, before.bCoins + coins, before.trophies + trophies),
            (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies));
        Assert.True(Manager.gameEnded);
        Assert.True(Manager.gameIsWon);
    }

    [Theory]
    // mode, score, best streak, penalties: practice fame
    [InlineData(0, 23, 4, 0f, 4)]
    [InlineData(0, 23, 4, 3f, 1)]
    [InlineData(0, 23, 4, 10f, 0)]
    [InlineData(0, 60, 0, 12f, 3)]
    [InlineData(1, 60, 0, 5f, 3)]
    [InlineData(1, 23, 4, 4.5f, 0)]
    [InlineData(0, 10, 0, 5f, 0)]   // more penalties than fame: nothing, never a loss of fame
    [InlineData(1, 14, 0, 4f, 0)]
    [InlineData(0, 40, 0, 10f, 0)]  // at the limit: 8 - 9, no lower than nothing
    public void Practice_pays_fame_for_every_five_baskets_less_the_penalties(int mode, int score, int streak, float penalties, int fame)
    {
        StartMatch(mode);
        game_manager.score = score;
        Manager.highestStreakCounter = streak;
        Manager.penalitiCount = penalties;
        var before = PlayerStats.fame;
        Manager.practiceEnded();
        Assert.Equal(fame, Manager.fame);
        Assert.Equal(before + fame, PlayerStats.fame);
        Assert.Equal(0, Manager.coins);
    }

    [Fact]
    public void A_loss_shows_the_entry_costs_as_lost_and_leaves_the_profile_alone()
    {
        StartMatch(mode: 3);
        UseRecord(Record(fame: 20, coins: 100, trophies: 5, entryFame: 4, entryCoins: 50, entryTrophies: 2));
        var before = (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies);
        game_manager.score = 3;
        Manager.checkScoreOrLose();
        Assert.False(Manager.gameIsWon);
        Assert.Equal((-4, -50, -2), (Manager.fame, Manager.coins, Manager.trophies));
        Assert.Equal(before, (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies));
        Runner.Run(0.7f);
        Assert.Equal(("-4", "-50", "-2"), (Manager.fameEndGameTMP!.Text, Manager.coinsEndGameTMP!.Text, Manager.trophiesEndGameTMP!.Text));
        Assert.Equal("0", Manager.streakBonusTmp!.Text);
    }

    [Fact]
    public void A_miss_still_being_judged_when_the_match_ends_counts_no_more()
    {
        StartMatch(mode: 5);
        Manager.registerMiss("The ground");
        Manager.winGame();
        var coins = Manager.coins;
        Runner.Run(1f);
        Assert.Equal(0f, Manager.missedShots);
        Assert.Equal(0f, Manager.penalitiCount);
        Assert.Equal("0", Manager.PenalitiesEndGameTMP!.Text);
        Assert.Equal(coins, Manager.coins);
    }

    [Fact]
    public void Reaching_the_goal_wins_at_the_next_clock_tick()
    {
        StartMatch(mode: 3);
        game_manager.score = 20;
        Assert.False(Manager.gameEnded);
        Runner.Run(1.02f);
        Assert.True(Manager.gameEnded);
        Assert.True(Manager.gameIsWon);
        Assert.True(Manager.timer > 50);
    }

    [Fact]
    public void With_two_penalties_21_baskets_at_the_end_of_the_clock_is_a_loss()
    {
        StartMatch(mode: 3, frameSeconds: 0.05f);
        Manager.penalitiCount = 2;
        game_manager.score = 21;
        Manager.timer = 2;
        Runner.Run(3.1f);
        Assert.Equal(22, Manager.goalToReach);
        Assert.True(Manager.gameEnded);
        Assert.False(Manager.gameIsWon);
    }

    [Fact]
    public void Mode_2_with_no_goal_plays_as_practice()
    {
        StartMatch(mode: 2);
        Manager.goalToReach = 0;
        Assert.Equal(ModeGroup.Practice, Manager.Group);
    }

    [Fact]
    public void The_end_panel_counts_up_over_ten_steps_then_stands()
    {
        StartMatch(mode: 3);
        UseRecord(Record(trophies: 7));
        Manager.winGame();
        var shown = new List<(double T, string Text)>();
        var start = Scene.Clock.Time;
        for (var i = 0; i < 200; i++)
        {
            Runner.Frame();
            shown.Add((Scene.Clock.Time - start, Manager.trophiesEndGameTMP!.Text));
        }
        var distinct = shown.Select(s => s.Text).Where((t, i) => i == 0 || shown[i - 1].Text != t).ToList();
        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7"], distinct);
        // The first step comes 0.6 s after the end, the tenth 0.9 s later.
        var firstSeven = shown.First(s => s.Text == "7").T;
        Assert.InRange(firstSeven, 1.45, 1.6);
        Assert.Equal("x1", Manager.streakBonusTmp!.Text);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_long_applause_needs_five_baskets(int score, bool applause)
    {
        StartMatch(mode: 0);
        game_manager.score = score;
        Manager.practiceEnded();
        Assert.Equal(applause, Manager.streakAudiSource!.Clip == Manager.longaplause && Manager.longaplause is not null);
        Assert.Contains("end", Events);
    }

    [Fact]
    public void A_match_decided_again_pays_once_and_writes_the_profile_once()
    {
        StartMatch(mode: 3);
        UseRecord(Record(fame: 20, coins: 100, trophies: 3, entryCoins: 50));
        var before = (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies);
        using var writes = new ProfileWrites(DataFolder);
        Manager.winGame();
        Manager.winGame(); // a second winner: a sudden win and the clock in the same tick, say
        Manager.loseGame(); // a late notice of the other side's win
        Manager.checkScoreOrLose();
        Assert.Equal((before.fame + 20, before.bCoins + 100, before.trophies + 3), (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies));
        Assert.Equal((20, 100, 3, true), (Manager.fame, Manager.coins, Manager.trophies, Manager.gameIsWon));
        Assert.Equal(1, Manager.Journal!.Count("end"));
        Assert.Equal(1, writes.Settled());
    }

    [Fact]
    public void Practice_ended_twice_pays_its_fame_once()
    {
        StartMatch(mode: 0);
        game_manager.score = 25;
        var fame = PlayerStats.fame;
        using var writes = new ProfileWrites(DataFolder);
        Manager.practiceEnded();
        Manager.practiceEnded();
        Assert.Equal(fame + 5, PlayerStats.fame);
        Assert.Equal(1, writes.Settled());
    }

    /// <summary>Counts the times the save file is replaced (each save writes a new file and moves it into place).</summary>
    private sealed class ProfileWrites : IDisposable
    {
        private readonly FileSystemWatcher watcher;
        private int count;

        public ProfileWrites(string folder)
        {
            watcher = new FileSystemWatcher(folder) { NotifyFilter = NotifyFilters.FileName };
            watcher.Renamed += (_, e) => { if (e.Name == "basket.bbl") Interlocked.Increment(ref count); };
            watcher.EnableRaisingEvents = true;
        }

        /// <summary>The count once the file system has reported every write (they arrive on another thread).</summary>
        public int Settled()
        {
            Thread.Sleep(300);
            return Volatile.Read(ref count);
        }

        public void Dispose() => watcher.Dispose();
    }

    [Fact]
    public void The_end_records_best_scores_and_challenge_progress_and_saves_once()
    {
        StartMatch(mode: 0);
        game_manager.score = 120;
        Manager.starsCollected = 4;
        Manager.snowCollected = 2;
        Manager.overallChangers = 3;
        Manager.overallChangers2 = 1;
        PlayerStats.starsCollected = 10;
        Manager.practiceEnded();
        Manager.practiceEnded(); // only the first end acts
        Assert.Equal(120, PlayerStats.maxFlexScore);
        Assert.Equal(14, PlayerStats.starsCollected);
        Assert.Equal(2, PlayerStats.iceCollected);
        Assert.Equal(4, PlayerStats.switchesCollected);
        Assert.Equal(120, PlayerStats.oneTimeTasks_Score);
        Assert.Equal(1, PlayerStats.claimedDailyTasks[0]);
        PlayerStats.ResetToDefaults();
        Swishmark.Screens.Gates.updater.Load();
        Assert.Equal(120, PlayerStats.maxFlexScore);
        Assert.False(Manager.playerBall!.ActiveSelf);
        Assert.False(Manager.Ball_IsEnabled());
    }
}

internal static class ManagerTestExtensions
{
    public static bool Ball_IsEnabled(this game_manager m) => m.ActiveController!.Enabled;
}

public class RetryTests : MatchTest
{
    [Fact]
    public void Retry_on_the_end_panel_plays_the_same_mode_again_from_the_start()
    {
        StartMatch(mode: 3);
        game_manager.score = 25;
        Runner.Run(1.1f);
        Assert.True(Manager.gameEnded);
        var retry = Scene.Find("Retry Button")!.GetComponent<Swishmark.Engine.Ui.UiButton>()!;
        var old = Manager;
        Runner.ClickScreen(retry.ScreenRect.Center);
        Assert.True(Runner.RunUntil(() => !old.IsAlive, 1f));
        var fresh = game_manager.GMInstance!;
        Assert.NotSame(old, fresh);
        Assert.Equal(3, fresh.selectedN);
        Assert.Equal(0, game_manager.score);
        Assert.False(fresh.gameEnded);
        Assert.False(fresh.GameOverUI!.ActiveSelf);
        Assert.Equal(59, fresh.timer);
    }
}
