using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match;
using Swishmark.Meta;
using Swishmark.Profile;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Meta;

/// <summary>The challenges panel driven through the menu: its start sequence, the daily reset, the rows and the claims.</summary>
public sealed class ChallengesPanelTests : MenuTest
{
    private DateTime today = Day(2026, 6, 15);

    protected override void ConfigureServices(GameServices services) => services.UtcNow = () => today;

    private static DateTime Day(int year, int month, int day, int hour = 12) => new(year, month, day, hour, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Writes the profile as <paramref name="set"/> leaves it, as a match's end would have saved it; its last
    /// daily reset was today unless <paramref name="set"/> says otherwise.
    /// </summary>
    private void Saved(Action set)
    {
        (PlayerStats.oldYear, PlayerStats.oldMonth, PlayerStats.oldDay) = (today.Year, today.Month, today.Day);
        set();
        Ssystem.SV();
    }

    /// <summary>Starts the menu on <paramref name="day"/>, lets the start sequence finish and opens the panel.</summary>
    private void OpenOn(DateTime day)
    {
        today = day;
        if (Runner is null) StartMenu(); else RestartMenu();
        RunFor(1.05f);
        Click("Challenges Entry");
    }

    private challengesManager Panel => Menu.Screen<challengesManager>();

    private static string Row(bool daily, int id) => (daily ? "Daily Task " : "One-time Task ") + id;
    private string ProgressText(bool daily, int id) => Text(Row(daily, id) + " Progress Text");
    private float Fill(bool daily, int id) => Control<UiImage>(Row(daily, id) + " Progress").FillAmount;
    private UiButton Claim(bool daily, int id) => Button(Row(daily, id) + " Claim");
    private string ClaimLabel(bool daily, int id) => Text(Row(daily, id) + " Claim Label");

    /// <summary>Scrolls the row into view, as a player would, and taps its claim button.</summary>
    private void ClickClaim(bool daily, int id)
    {
        Control<UiScrollList>((daily ? "Daily" : "One-time") + " List").ScrollIntoView(Control<UiImage>(Row(daily, id)));
        Click(Row(daily, id) + " Claim");
    }

    private void AssertOpen(bool daily, int id, string counter, float fill)
    {
        Assert.Equal(counter, ProgressText(daily, id));
        Assert.Equal(fill, Fill(daily, id), 4);
        Assert.False(Claim(daily, id).CanInteract);
        Assert.Equal("not ready!", ClaimLabel(daily, id));
    }

    private void AssertReady(bool daily, int id)
    {
        Assert.Equal("Done", ProgressText(daily, id));
        Assert.Equal(1f, Fill(daily, id));
        Assert.True(Claim(daily, id).Interactable);
        Assert.Equal("ready to claim", ClaimLabel(daily, id));
    }

    private void AssertClaimed(bool daily, int id)
    {
        Assert.False(Claim(daily, id).Interactable);
        Assert.Equal("Claimed", ClaimLabel(daily, id));
    }

    [Fact]
    public void Counters_of_0_show_0_and_a_sliver_of_a_bar_with_nothing_to_claim()
    {
        OpenOn(today);

        for (var id = 0; id < 5; id++) AssertOpen(daily: true, id, "0", 0.01f);
        for (var id = 0; id < 7; id++) AssertOpen(daily: false, id, "0", 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_best_score_of_600_completes_the_first_two_score_challenges_and_fills_the_next_two(bool markedAtMatchEnd)
    {
        Saved(() =>
        {
            PlayerStats.oneTimeTasks_Score = 600;
            // The match's end marks reached goals; without it the panel's own refresh finds them.
            if (markedAtMatchEnd) new ChallengesWatcher().MarkReachedGoals();
        });

        OpenOn(today);
        Click("One-time Tab");

        AssertReady(daily: false, 0);
        AssertReady(daily: false, 1);
        AssertOpen(daily: false, 2, "600", 0.8f);
        AssertOpen(daily: false, 3, "600", 0.6f);
        Assert.Equal([1, 1, 0, 0, 0, 0, 0], PlayerStats.claimedOneTimeTasks);
        // The panel's marks last.
        ResetProfile();
        updaterLoad();
        Assert.Equal([1, 1, 0, 0, 0, 0, 0], PlayerStats.claimedOneTimeTasks);
    }

    [Theory]
    [InlineData(nameof(PlayerStats.maxFlexScore), 0, 100)]
    [InlineData(nameof(PlayerStats.starsCollected), 1, 50)]
    [InlineData(nameof(PlayerStats.iceCollected), 2, 10)]
    [InlineData(nameof(PlayerStats.switchesCollected), 3, 25)]
    [InlineData(nameof(PlayerStats.maxStaticScore), 4, 25)]
    public void A_daily_counter_exactly_at_its_goal_completes_it_and_one_short_shows_the_count(string counter, int id, int goal)
    {
        Saved(() => typeof(PlayerStats).GetField(counter)!.SetValue(null, goal - 1));
        OpenOn(today);
        AssertOpen(daily: true, id, (goal - 1).ToString(), (goal - 1) / (float)goal);

        Saved(() => typeof(PlayerStats).GetField(counter)!.SetValue(null, goal));
        OpenOn(today);
        AssertReady(daily: true, id);
        Assert.Equal(1, PlayerStats.claimedDailyTasks[id]);
    }

    public static TheoryData<bool, int, string> Rewards()
    {
        var rows = new TheoryData<bool, int, string>();
        for (var id = 0; id < ChallengeRewards.Daily.Count; id++) rows.Add(true, id, FieldOf(ChallengeRewards.Daily[id].Reward));
        for (var id = 0; id < ChallengeRewards.OneTime.Count; id++) rows.Add(false, id, FieldOf(ChallengeRewards.OneTime[id].Reward));
        return rows;
    }

    private static string FieldOf(progressBlueprint.typing reward) => reward switch
    {
        progressBlueprint.typing.coin => nameof(PlayerStats.bCoins),
        progressBlueprint.typing.trophy => nameof(PlayerStats.trophies),
        progressBlueprint.typing.fame => nameof(PlayerStats.fame),
        progressBlueprint.typing.voucher1 => nameof(PlayerStats.firstTierVoucher),
        progressBlueprint.typing.voucher2 => nameof(PlayerStats.secondTierVoucher),
        _ => nameof(PlayerStats.thirdTierVoucher),
    };

    private static int Field(string name) => (int)typeof(PlayerStats).GetField(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Claiming_pays_the_rows_reward_into_its_currency_once_and_leaves_a_disabled_Claimed_button(bool daily, int id, string field)
    {
        Saved(() => (daily ? PlayerStats.claimedDailyTasks : PlayerStats.claimedOneTimeTasks)[id] = 1);
        var amount = (daily ? ChallengeRewards.Daily : ChallengeRewards.OneTime)[id].Amount;
        OpenOn(today);
        if (!daily) Click("One-time Tab");
        var before = Field(field);
        AssertReady(daily, id);

        ClickClaim(daily, id);

        Assert.Equal(before + amount, Field(field));
        Assert.Equal(2, (daily ? PlayerStats.claimedDailyTasks : PlayerStats.claimedOneTimeTasks)[id]);
        AssertClaimed(daily, id);
        Assert.Equal(PlayerStats.bCoins.ToString(), Text("Coins"));
        Assert.Equal(PlayerStats.fame.ToString(), Text("Fame"));
        Assert.Equal(PlayerStats.trophies.ToString(), Text("Trophies"));
        // The claim's effect plays at the claim button, and is gone 0.75 s later.
        var effect = Claim(daily, id).GameObject.Find(daily ? "Coin Burst" : "Star Burst");
        Assert.NotNull(effect);
        Assert.Same(Claim(daily, id).GameObject, effect!.Parent);
        RunFor(0.8f);
        Assert.False(effect.IsAlive);

        // Pressing again pays nothing; the claim was saved.
        ClickClaim(daily, id);
        Assert.Equal(before + amount, Field(field));
        RestartMenu();
        Assert.Equal(before + amount, Field(field));
        RunFor(1.05f);
        AssertClaimed(daily, id);
    }

    [Fact]
    public void A_claimed_one_time_row_keeps_the_progress_it_showed_and_a_claimed_daily_row_shows_Done()
    {
        Saved(() =>
        {
            PlayerStats.claimedDailyTasks[1] = 2;
            PlayerStats.starsCollected = 7;
            PlayerStats.oneTimeTasks_Score = 300;
        });
        OpenOn(today);
        Click("One-time Tab");
        ClickClaim(daily: false, 0);

        Assert.Equal("Done", ProgressText(daily: false, 0));
        Assert.Equal(1f, Fill(daily: false, 0));
        AssertClaimed(daily: false, 0);
        Assert.Equal("Done", ProgressText(daily: true, 1));
        Assert.Equal(1f, Fill(daily: true, 1));
        AssertClaimed(daily: true, 1);
    }

    [Fact]
    public void The_next_UTC_day_resets_every_daily_state_and_counter_claimed_ones_too_and_leaves_the_one_time_ones()
    {
        OpenOn(Day(2026, 6, 15, hour: 23));
        Saved(() =>
        {
            PlayerStats.claimedDailyTasks = [2, 1, 0, 2, 1];
            (PlayerStats.maxFlexScore, PlayerStats.starsCollected, PlayerStats.iceCollected) = (140, 60, 4);
            (PlayerStats.switchesCollected, PlayerStats.maxStaticScore) = (30, 25);
            PlayerStats.claimedOneTimeTasks = [2, 1, 0, 0, 1, 0, 0];
            (PlayerStats.oneTimeTasks_Score, PlayerStats.oneTimeTasks_Stars) = (520, 40);
        });

        OpenOn(Day(2026, 6, 16, hour: 0));

        Assert.Equal(new int[5], PlayerStats.claimedDailyTasks);
        Assert.Equal([0, 0, 0, 0, 0], new[]
        {
            PlayerStats.maxFlexScore, PlayerStats.starsCollected, PlayerStats.iceCollected, PlayerStats.switchesCollected, PlayerStats.maxStaticScore,
        });
        for (var id = 0; id < 5; id++) AssertOpen(daily: true, id, "0", 0.01f);
        Assert.Equal([2, 1, 0, 0, 1, 0, 0], PlayerStats.claimedOneTimeTasks);
        Assert.Equal((520, 40), (PlayerStats.oneTimeTasks_Score, PlayerStats.oneTimeTasks_Stars));
        Assert.Equal((2026, 6, 16), (PlayerStats.oldYear, PlayerStats.oldMonth, PlayerStats.oldDay));
    }

    [Fact]
    public void A_daily_goal_reached_in_a_match_that_ends_after_midnight_is_wiped_unclaimed_at_the_next_menu_start()
    {
        OpenOn(Day(2026, 6, 15, hour: 23));
        // The match ends at 00:05 the next day: its end raises the counter and marks the goal.
        today = Day(2026, 6, 16, hour: 0);
        PlayerStats.maxFlexScore = 120;
        new ChallengesWatcher().checkForTasks();
        Assert.Equal(1, PlayerStats.claimedDailyTasks[0]);

        OpenOn(today);

        Assert.Equal(0, PlayerStats.claimedDailyTasks[0]);
        Assert.Equal(0, PlayerStats.maxFlexScore);
        AssertOpen(daily: true, 0, "0", 0.01f);
    }

    [Fact]
    public void A_date_moved_back_resets_nothing_and_keeps_the_stored_date_until_a_later_day()
    {
        OpenOn(Day(2026, 6, 15));
        Saved(() => (PlayerStats.claimedDailyTasks[2], PlayerStats.iceCollected) = (1, 10));

        OpenOn(Day(2026, 6, 14));
        Assert.Equal((1, 10), (PlayerStats.claimedDailyTasks[2], PlayerStats.iceCollected));
        Assert.Equal((2026, 6, 15), (PlayerStats.oldYear, PlayerStats.oldMonth, PlayerStats.oldDay));
        Assert.Equal((2026, 6, 14), (PlayerStats.nowYear, PlayerStats.nowMonth, PlayerStats.nowDay));
        AssertReady(daily: true, 2);

        // Back on the real date: the stored one, so nothing resets either.
        OpenOn(Day(2026, 6, 15));
        Assert.Equal((1, 10), (PlayerStats.claimedDailyTasks[2], PlayerStats.iceCollected));

        OpenOn(Day(2026, 6, 16));
        Assert.Equal((0, 0), (PlayerStats.claimedDailyTasks[2], PlayerStats.iceCollected));
    }

    [Theory]
    // Year first, then month, then day.
    [InlineData("2026-12-31", "2027-01-02", true)]
    [InlineData("2026-01-31", "2026-02-01", true)]
    [InlineData("2026-02-01", "2026-01-31", false)]
    [InlineData("2027-01-01", "2026-12-31", false)]
    [InlineData("2026-03-09", "2026-03-09", false)]
    [InlineData("never", "2026-03-09", true)]
    public void The_daily_reset_compares_the_year_then_the_month_then_the_day(string stored, string now, bool resets)
    {
        // "never": the first run, whose stored date is 0, 0, 0.
        var last = stored == "never" ? (Year: 0, Month: 0, Day: 0) : Date(stored);
        Saved(() =>
        {
            (PlayerStats.oldYear, PlayerStats.oldMonth, PlayerStats.oldDay) = last;
            (PlayerStats.claimedDailyTasks[4], PlayerStats.maxStaticScore) = (2, 31);
        });

        var (year, month, day) = Date(now);
        OpenOn(Day(year, month, day));

        Assert.Equal(resets ? (0, 0) : (2, 31), (PlayerStats.claimedDailyTasks[4], PlayerStats.maxStaticScore));
        Assert.Equal(resets ? Date(now) : last, (PlayerStats.oldYear, PlayerStats.oldMonth, PlayerStats.oldDay));
    }

    private static (int Year, int Month, int Day) Date(string text)
    {
        var d = DateTime.ParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        return (d.Year, d.Month, d.Day);
    }

    [Fact]
    public void Across_a_year_end_the_reset_comes_on_2_January_and_again_on_3_January()
    {
        OpenOn(Day(2026, 12, 31));
        Saved(() => PlayerStats.starsCollected = 20);
        OpenOn(Day(2027, 1, 2));
        Assert.Equal(0, PlayerStats.starsCollected);

        Saved(() => PlayerStats.starsCollected = 20);
        OpenOn(Day(2027, 1, 3));
        Assert.Equal(0, PlayerStats.starsCollected);
        Assert.Equal((2027, 1, 3), (PlayerStats.oldYear, PlayerStats.oldMonth, PlayerStats.oldDay));
    }

    [Fact]
    public void The_reset_comes_three_quarters_of_a_second_after_the_menu_starts_and_the_lists_a_quarter_later()
    {
        Saved(() =>
        {
            (PlayerStats.oldYear, PlayerStats.oldMonth, PlayerStats.oldDay) = (2026, 6, 14);
            PlayerStats.maxFlexScore = 50;
        });
        today = Day(2026, 6, 15);
        StartMenu();
        Assert.Equal((2026, 6, 15), (PlayerStats.nowYear, PlayerStats.nowMonth, PlayerStats.nowDay));

        RunFor(0.7f);
        Assert.Equal(50, PlayerStats.maxFlexScore);
        RunFor(0.1f);
        Assert.Equal(0, PlayerStats.maxFlexScore);
        Assert.False(Panel.IsReady);
        RunFor(0.25f);
        Assert.True(Panel.IsReady);
        Assert.Equal("0", ProgressText(daily: true, 0));
    }

    [Fact]
    public void The_tabs_show_one_list_each_and_mark_the_chosen_tab()
    {
        OpenOn(today);
        Assert.True(Shown("Daily Panel"));
        Assert.False(Shown("One-time Panel"));
        Assert.Equal(Panel.SelectedColor, Button("Daily Tab").NormalColor);
        Assert.Equal(Panel.normalColor, Button("One-time Tab").NormalColor);

        Click("One-time Tab");

        Assert.False(Shown("Daily Panel"));
        Assert.True(Shown("One-time Panel"));
        Assert.Equal(Panel.normalColor, Button("Daily Tab").NormalColor);
        Assert.Equal(Panel.SelectedColor, Button("One-time Tab").NormalColor);
    }

    private static void updaterLoad() => Swishmark.Screens.Gates.updater.Load();
}
