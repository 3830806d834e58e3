using Swishmark.Content;
using Swishmark.Match.Rules;
using Swishmark.Online.Match;

namespace Swishmark.Tests.Online;

/// <summary>The online match's own rules: the goal's fixed growth per penalty, the end panel's line, the two room records.</summary>
public sealed class OnlineRulesTests
{
    /// <summary>
    /// The fraction is dropped, not rounded: 3 penalties give 20 + 3 x 0.5 = 21.5, so 21. From ten
    /// on the step is 1.25, so 12 penalties give 20 + 15 = 35.
    /// </summary>
    [Theory]
    [InlineData(20, 0f, 0f, 20)]
    [InlineData(20, 1f, 0f, 20)]   // 20.5
    [InlineData(20, 3f, 0f, 21)]   // 21.5
    [InlineData(20, 9f, 0f, 24)]   // 24.5
    [InlineData(20, 10f, 0f, 32)]  // from 10 penalties the larger step counts for every one: 20 + 12.5
    [InlineData(20, 12f, 0f, 35)]
    public void A_free_throw_room_adds_half_a_basket_per_penalty_and_more_from_ten(int goal, float penalties, float misses, int expected)
    {
        var growth = GoalRules.FixedPerPenalty(aimed: false);
        // A null from the growth function means the goal stays as it was.
        Assert.Equal(expected, growth(new PenaltyRules { Count = penalties, Misses = misses }, goal) ?? goal);
    }

    [Theory]
    // Five misses make a penalty; the rows sit where one share or its neighbour would give another goal.
    [InlineData(20, 0, 20)]
    [InlineData(20, 5, 20)]   // 1 penalty x 0.2
    [InlineData(20, 9, 20)]   // 1.8 x 0.2 = 0.36
    [InlineData(20, 14, 20)]  // 2.8 x 0.3 = 0.84 (0.45 would make it 21)
    [InlineData(20, 19, 21)]  // 3.8 x 0.3 = 1.14 (0.2 would leave it at 20)
    [InlineData(20, 24, 22)]  // 4.8 x 0.45 = 2.16 (0.3 would make it 21)
    [InlineData(20, 29, 22)]  // 5.8 x 0.45 = 2.61 (0.6 would make it 23)
    [InlineData(20, 30, 23)]  // 6 x 0.6 = 3.6 (0.45 would make it 22)
    [InlineData(20, 50, 26)]  // 10 x 0.6
    [InlineData(15, 20, 16)]  // 4 x 0.45
    public void An_aimed_room_adds_a_share_per_penalty_that_grows_with_the_misses(int goal, int misses, int expected)
    {
        var penalties = new PenaltyRules { AllowedMisses = 5 };
        // Misses go in one at a time so that AddMiss works out the penalties itself; the free
        // throw test sets the count directly.
        for (var i = 0; i < misses; i++) penalties.AddMiss();
        Assert.Equal(expected, GoalRules.FixedPerPenalty(aimed: true)(penalties, goal) ?? goal);
    }

    /// <summary>
    /// The rows 90 and 89 pin the edge of the top band, which includes 90; the others sample scores
    /// inside the lower bands.
    /// </summary>
    [Theory]
    [InlineData(95, "(That Was an Amazing Game!)")]
    [InlineData(90, "(That Was an Amazing Game!)")]
    [InlineData(89, "(That Was an excellent Game!)")]
    [InlineData(70, "(That Was a good Game!)")]
    [InlineData(65, "(That Was a nice Game)")]
    [InlineData(55, "(Nice job)")]
    [InlineData(49, "(Good game, remember to keep training!)")]
    [InlineData(0, "(Good game, remember to keep training!)")]
    public void The_end_panels_line_follows_this_players_own_score(int score, string message) =>
        Assert.Equal(message, muliPlayersGameManager.MotivationMessage(score));

    [Fact]
    public void The_two_room_records_pay_the_winner_the_promised_200_coins_and_show_the_fee_as_lost()
    {
        Assert.Equal(2, Catalog.OnlineModes.Count);
        Assert.Equal((false, true), (Catalog.OnlineModes[0].IsAimed, Catalog.OnlineModes[1].IsAimed));
        // Both modes must meet the same terms: a loss shows -100 coins and a win pays 200 when no
        // penalties, misses or other extras are passed in.
        Assert.All(Catalog.OnlineModes, m =>
        {
            Assert.Equal(200, m.amountOfCoins_r);
            Assert.Equal(100, m.amountOfCoins_e);
            Assert.True(m.goalToReach >= 1);
            Assert.Equal(0, m.additionalTime);
            Assert.Equal(new MatchResult(0, -100, 0), RewardRules.Loss(m));
            Assert.Equal(200, RewardRules.Win(m, 1f, 0, 0, 0).Coins);
        });
        Assert.Equal(10, Catalog.OnlineModes[0].PracticePenaltyLimit);
        Assert.Equal(5, Catalog.OnlineModes[1].PracticePenaltyLimit);
        Assert.Same(Catalog.OnlineModes[0], Catalog.OnlineModeAt(7)); // an unknown room type plays free throws
    }
}

/// <summary>The command line's options for the online match.</summary>
public sealed class OnlineOptionsTests
{
    /// <summary>
    /// A null error means the value must parse, an empty one accepts any message, and other text
    /// must appear in the message. The speed column is not checked in the failing rows.
    /// </summary>
    [Theory]
    [InlineData("4", 4.0, null)]
    [InlineData("0.5", 0.5, null)]
    [InlineData("0", 1.0, "--speed must be a positive number.")]
    [InlineData("-3", 1.0, "--speed must be a positive number.")]
    [InlineData("fast", 1.0, "")]
    public void Speed_takes_a_positive_number(string value, double speed, string? error)
    {
        var options = Swishmark.Shell.GameOptions.Parse(["--speed", value], out var problem);
        if (error is null)
        {
            Assert.Null(problem);
            Assert.Equal(speed, options.Speed);
        }
        else
        {
            Assert.NotNull(problem);
            if (error.Length > 0) Assert.Contains(error, problem);
        }
    }

    [Fact]
    public void The_online_scene_opens_on_its_own_and_the_speed_defaults_to_the_real_clock()
    {
        var options = Swishmark.Shell.GameOptions.Parse(["--scene", "online"], out var problem);
        Assert.Null(problem);
        Assert.Equal("online", options.Scene);
        // With no --speed given, the game runs at 1.0.
        Assert.Equal(1.0, options.Speed);
    }
}
