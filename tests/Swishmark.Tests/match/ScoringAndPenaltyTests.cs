using System.Numerics;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

public class ScoringAndPenaltyTests : MatchTest
{
    private void DropThroughHoop(float fromAbove = 2.5f, float speed = -2f)
    {
        var basket = Manager.basket!.Transform;
        var facing = basket.Scale.X < 0 ? -1 : 1;
        Manager.playerBall!.Transform.Position = new Vector3(basket.Position.X - 0.11f * facing, basket.Position.Y + fromAbove, 0);
        Ball.rb.Velocity = new Vector2(0, speed);
    }

    [Fact]
    public void A_ball_that_bounces_back_through_the_hoop_within_two_seconds_scores_once()
    {
        StartMatch(mode: 0);
        DropThroughHoop();
        Runner.Run(0.8f);
        Assert.Equal(1, game_manager.score);
        // The ball passes through the score area again at once: still blocked.
        Assert.False(Manager.canScore);
        Ball.OnTriggerEnter(Scene.Find("Score Area")!.GetComponent<Swishmark.Engine.Physics.Collider>()!);
        Assert.Equal(1, game_manager.score);
        Runner.Run(2.1f);
        Assert.True(Manager.canScore);
    }

    [Fact]
    public void A_ball_coming_up_from_below_does_not_score()
    {
        StartMatch(mode: 0);
        var basket = Manager.basket!.Transform.Position2D;
        Manager.playerBall!.Transform.Position = new Vector3(basket.X - 0.11f, basket.Y - 2.2f, 0);
        Ball.rb.Velocity = new Vector2(0, 8);
        Runner.Run(1.5f);
        Assert.Contains("contact noScore", Events);
        Assert.Equal(0, game_manager.score);
    }

    [Fact]
    public void The_sixth_release_without_a_basket_ends_the_streak_once_and_the_throws_before_it_celebrate_nothing_again()
    {
        StartMatch(mode: 0);
        Runner.Run(0.2f);
        for (var i = 0; i < 10; i++)
        {
            Manager.canScore = true;
            Manager.scorePoint();
        }
        Assert.Equal(10, Manager.streakCount);
        Assert.Equal(["milestone 10"], Events.Where(e => e.StartsWith("milestone")));
        var banners = Events.Count(e => e.StartsWith("banner"));
        var stars = Ball.starsParticlesSettings;
        var starts = stars.PlayCount;

        // Five throws without a basket: the streak stands, one streak ball is left, and nothing is shown,
        // sounded or started again.
        for (var i = 0; i < 5; i++) Manager.ballShootAttempt();
        Assert.Equal(10, Manager.streakCount);
        Assert.Single(Manager.streakBalls, b => b.ActiveSelf);
        Assert.Equal(banners, Events.Count(e => e.StartsWith("banner")));
        Assert.Single(Events, e => e.StartsWith("milestone"));
        Assert.Equal(starts, stars.PlayCount);
        Assert.DoesNotContain("streak lost", Events);

        // The sixth ends it, once; the throws after it have no streak left to lose.
        Manager.ballShootAttempt();
        Assert.Equal(0, Manager.streakCount);
        Assert.All(Manager.streakBalls, b => Assert.True(b.ActiveSelf));
        Assert.Same(Manager.aww, Manager.streakAudiSource!.Clip);
        Assert.False(stars.IsPlaying);
        Assert.Equal("None", Manager.streakName!.Text);
        for (var i = 0; i < 12; i++) Manager.ballShootAttempt();
        Assert.Single(Events, e => e == "streak lost");
        Assert.Equal(banners, Events.Count(e => e.StartsWith("banner")));
        Assert.Equal(10, Manager.highestStreakCounter);
    }

    // streak, banner, flexible name, aimed name, star rate (index into the scene's rates), air horn
    public static TheoryData<int, string?, string, string, int?, bool> StreakLevels => new()
    {
        { 2, null, "None", "None", null, false },
        { 3, "Good Job!", "Good!", "Good", 0, false },
        { 5, "Good Job!", "Good!", "Good", 0, false },
        { 6, "On Fire!", "Fired up!", "Fired up", 1, false },
        { 9, "On Fire!", "Fired up!", "Fired up", 1, false },
        { 10, "Excellent!", "Excellent!", "Excellent!", 2, true },
        { 11, "Excellent!", "Excellent!", "Excellent!", 2, false },
        { 14, "Excellent!", "Excellent!", "Excellent!", 2, false },
        { 15, "Amazing!", "Amazing!", "Amazing!", 2, true },
        { 19, "Amazing!", "Amazing!", "Amazing!", 2, false },
        { 20, "Incredible!", "Incredible!", "Incredible!", 3, true },
        { 24, "Incredible!", "Incredible!", "Incredible!", 3, false },
        { 25, "Incredible!", "Incredible!", "Incredible!", 3, true },
        { 26, "Incredible!", "Incredible!", "Incredible!", 3, false },
        { 40, "Incredible!", "Incredible!", "Incredible!", 3, true },
    };

    [Theory]
    [MemberData(nameof(StreakLevels))]
    public void Streak_levels_show_their_banner_names_and_stars_and_milestones_sound_the_air_horn(int streak, string? banner,
        string flexibleName, string aimedName, int? starRate, bool milestone)
    {
        foreach (var mode in new[] { 0, 1 })
        {
            StartMatch(mode);
            Runner.Run(0.2f);
            Manager.streakCount = 4;
            Manager.checkStreak(); // a level already shown, so that every row changes what is shown
            Runner.Run(1.6f);
            Manager.streakCount = streak;
            var horns = Events.Count(e => e.StartsWith("milestone"));
            Manager.checkStreak();
            Assert.Equal(banner is not null, Manager.streakImgVfx!.ActiveSelf);
            if (banner is not null) Assert.Equal(banner, Manager.streakTextTMP!.Text);
            Assert.Equal(mode == 1 ? aimedName : flexibleName, Manager.streakName!.Text);
            var stars = Ball.starsParticlesSettings;
            Assert.Equal(starRate is not null, stars.IsPlaying);
            if (starRate is { } rate) Assert.Equal(Manager.starEmissionRate[rate], stars.RateOverTime);
            Assert.Equal(milestone ? horns + 1 : horns, Events.Count(e => e.StartsWith("milestone")));
            Runner.Run(1.6f);
            Assert.False(Manager.streakImgVfx.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(0, new[] { 6.0, 11.0, 16.0 })]
    [InlineData(1, new[] { 6.0, 11.0, 16.0 })]
    // On these courts the first period still counts from 5, the later ones from 7.
    [InlineData(2, new[] { 6.0, 13.0, 20.0 })]
    [InlineData(3, new[] { 6.0, 13.0, 20.0 })]
    public void A_ball_left_lying_draws_dribble_penalties_on_time(int court, double[] at)
    {
        StartMatch(mode: 2, court: court, frameSeconds: 0.02f);
        Runner.Run(20.5f);
        var times = Manager.Journal!.Entries.Where(e => e.Event == "penalty dribble").Select(e => e.Time).ToList();
        Assert.Equal(at.Length, times.Count);
        for (var i = 0; i < at.Length; i++) Assert.InRange(times[i], at[i] - 0.05, at[i] + 0.05);
        Assert.Equal(3, Manager.penalitiCount);
        Assert.Equal(3, Events.Count(e => e == "card red"));
    }

    [Fact]
    public void A_basket_within_two_seconds_of_a_dribble_penalty_does_not_count()
    {
        StartMatch(mode: 0, frameSeconds: 0.02f);
        Runner.RunUntil(() => Manager.penalitiCount == 1, 8);
        Assert.Equal("Remember to drible the ball every 5 seconds or you will get a penality", Manager.tipBubbleTMP!.Text);
        Manager.scorePoint();
        Assert.Equal(0, game_manager.score);
        Runner.Run(2.05f);
        Manager.scorePoint();
        Assert.Equal(1, game_manager.score);
    }

    [Fact]
    public void Aimed_misses_show_yellow_cards_until_a_whole_penalty_turns_red()
    {
        StartMatch(mode: 5);
        for (var i = 0; i < 4; i++)
        {
            Manager.registerMiss("The ground");
            Runner.Run(0.3f);
        }
        Assert.Equal(["card yellow", "card yellow", "card yellow", "card red"], Events.Where(e => e.StartsWith("card")).ToList());
        Assert.Equal(1, Manager.penalitiCount);
    }

    [Fact]
    public void A_miss_right_after_a_basket_is_forgiven_once()
    {
        StartMatch(mode: 5);
        Manager.scorePoint();
        Manager.registerMiss("stuck");
        Manager.registerMiss("stuck");
        Runner.Run(0.3f);
        Assert.Equal(1, Manager.missedShots);
    }

    private void Basket()
    {
        Manager.scorePoint();
        Runner.Run(2.05f);
    }

    [Fact]
    public void Banners_start_with_the_third_basket_of_the_match_and_add_time_per_basket()
    {
        StartMatch(mode: 2);
        var timer = Manager.timer;
        Basket();
        Basket();
        Assert.DoesNotContain(Events, e => e.StartsWith("banner"));
        Basket();
        Assert.Contains("banner Good Job!", Events);
        Assert.Same(Manager.aplause, Manager.streakAudiSource!.Clip);
        Assert.Equal(3, Manager.highestStreakCounter);
        // Each basket adds the mode's seconds; six seconds of clock went by meanwhile.
        Assert.Equal(timer + 3 * Manager.additionalTime - 6, Manager.timer);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(2, 5)]
    public void Milestones_vibrate_and_shake_only_when_the_settings_say_so(int shake, int vibration)
    {
        StartMatch(mode: 0);
        Swishmark.Engine.Prefs.Preferences.SetInt("camShake", shake);
        Swishmark.Engine.Prefs.Preferences.SetInt("Vibration", vibration);
        Manager.streakCount = 10;
        Manager.checkStreak();
        Assert.Equal(shake == 1 ? 1 : 0, Manager.cameraShake!.ShakeCount);
        Assert.Equal(vibration != 0 ? 1 : 0, Vibrator.Count);
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 0, false)]
    [InlineData(3, 2, false)]
    public void The_lucky_skin_can_win_a_league_at_once_but_never_a_practice_and_no_other_skin_can(int mode, int skin, bool canWin)
    {
        StartMatch(mode: mode, skin: skin, seed: 7);
        Manager.goalToReach = Manager.originalGoalToReach = 1000;
        for (var i = 0; i < 300 && !Manager.gameEnded; i++)
        {
            Manager.canScore = true;
            Manager.scorePoint();
        }
        Assert.Equal(canWin, Manager.gameEnded);
        if (canWin) Assert.Contains("sudden win", Events);
    }

    [Fact]
    public void Five_draws_in_a_hundred_win_at_once() =>
        Assert.Equal([2, 13, 69, 77, 96], Enumerable.Range(0, 100).Where(Swishmark.Match.Rules.SkinPerks.IsSuddenWin));

    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(5, 0, 1)]
    [InlineData(7, 0, 1)]
    [InlineData(3, 0, 0)]
    public void Gold_and_fame_skins_count_their_extras(int skin, int gold, int fame)
    {
        StartMatch(mode: 3, skin: skin);
        Basket();
        Assert.Equal(gold, Manager.additionalGoldFromGoldBall);
        Assert.Equal(fame, Manager.additionalFameFromBall);
    }
}
