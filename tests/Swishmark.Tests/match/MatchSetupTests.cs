using Swishmark.Content;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

public class MatchSetupTests : MatchTest
{
    [Theory]
    // mode, court, aimed, allowed misses, clock shown on the first frame, dribble timer, drag hint shown
    [InlineData(0, 0, false, 4f, 59, 5f, true)]
    [InlineData(1, 0, true, 4f, 59, 5f, true)]
    [InlineData(3, 1, false, 4f, 64, 5f, false)]
    [InlineData(5, 0, true, 4f, 59, 5f, false)]
    [InlineData(6, 0, true, 2f, 59, 5f, false)]
    [InlineData(6, 2, true, 5f, 69, 7f, false)]
    [InlineData(7, 3, true, 5f, 74, 7f, false)]
    public void Mode_and_court_set_the_style_misses_clock_and_dribble_time(int mode, int court, bool aimed, float misses,
        int shownTime, float dribble, bool hint)
    {
        StartMatch(mode, court);
        Assert.Equal(aimed, Manager.gameIsStatic);
        Assert.Equal(aimed, Ball is staticShooting);
        Assert.Equal(misses, Manager.allowedMisses);
        Assert.Equal(shownTime, Manager.timer);
        Assert.Equal(shownTime.ToString(), Manager.TimeTMP!.Text);
        Assert.Equal(dribble, Manager.dribleTimer);
        Assert.Equal(hint, Manager.fingerUI!.ActiveSelf);
        Assert.Equal(!aimed, Manager.streakIndicator!.ActiveSelf);
        Assert.Equal(Catalog.Modes[mode].goalToReach, Manager.goalToReach);
        Assert.Equal(Catalog.Modes[mode].additionalTime, Manager.additionalTime);
    }

    [Fact]
    public void Court_3_starts_the_match_on_a_streak_of_three_with_its_banner()
    {
        StartMatch(mode: 2, court: 3);
        Runner.Run(0.2f);
        Assert.Equal(3, Manager.streakCount);
        Assert.True(Manager.hadStreak);
        Assert.Equal("Good Job!", Manager.streakTextTMP!.Text);
        Assert.Equal("Good!", Manager.streakName!.Text);
        Assert.True(Ball.starsParticlesSettings.IsPlaying);
    }

    [Fact]
    public void The_clock_ticks_once_a_second_from_its_first_frame()
    {
        StartMatch(mode: 0);
        Assert.Equal(59, Manager.timer);
        Runner.Run(0.98f);
        Assert.Equal(59, Manager.timer);
        Runner.Run(0.05f);
        Assert.Equal(58, Manager.timer);
        Runner.Run(3f);
        Assert.Equal(55, Manager.timer);
    }

    [Fact]
    public void Pausing_freezes_the_clock_and_resuming_continues()
    {
        StartMatch(mode: 0);
        Runner.RunUntil(() => Manager.timer == 30, 40);
        Manager.Pause();
        Assert.True(Manager.pauseUI!.ActiveSelf);
        Assert.False(Ball.Enabled);
        Assert.Equal("30", Manager.timePauseTMP!.Text);
        var ballAt = Ball.rb.Position;
        Runner.Run(60f);
        Assert.Equal(30, Manager.timer);
        Assert.Equal(ballAt, Ball.rb.Position);
        Manager.Resume();
        Assert.False(Manager.pauseUI.ActiveSelf);
        Runner.Run(1.02f);
        Assert.Equal(29, Manager.timer);
    }

    [Fact]
    public void A_paused_ball_ignores_the_pointer()
    {
        StartMatch(mode: 0);
        Runner.Frames(10);
        Manager.Pause();
        Runner.Drag(new(0, 0), new(-1, -3));
        Assert.Equal(0, Manager.attemptedAttempts);
        Assert.Equal(0, Manager.shootingLR!.PositionCount);
    }

    [Fact]
    public void The_scoreboard_writes_penalties_and_the_dribble_counter_in_the_general_number_format()
    {
        StartMatch(mode: 6);
        Manager.penalitiCount = 0.25f;
        Manager.updateInGameScoreBoard();
        Assert.Equal("0.25", Manager.penalitiCounterUI!.Text);
        Manager.penalitiCount = 1;
        Manager.updateInGameScoreBoard();
        Assert.Equal("1", Manager.penalitiCounterUI.Text);
    }

    [Fact]
    public void The_ball_and_basket_start_on_their_spots_with_the_chosen_skin_and_court()
    {
        StartMatch(mode: 0, court: 2, skin: 5, ball: 3);
        Assert.Equal(Catalog.FlexibleBalls[3], Ball.Ball);
        Assert.Same(Manager.ballSkins[5], Ball.selfImg.Picture);
        Assert.Same(Manager.imgs[2], Manager.bgImg!.Picture);
        Assert.Equal(Catalog.BasketSpots[0].Position, Manager.basket!.Transform.Position2D);
        Assert.Same(Manager.ballParticles[5], Manager.particles);
    }
}

public class DamagedSelectionTests : MatchTest
{
    [Theory]
    [InlineData(42, 9, 77, 12)]
    [InlineData(-1, -3, -5, -2)]
    public void Selections_the_catalog_does_not_have_still_give_a_playable_match(int mode, int court, int skin, int ball)
    {
        Swishmark.Profile.PlayerStats.selectedMode = mode;
        Swishmark.Profile.PlayerStats.SelectedCourt = court;
        Swishmark.Profile.PlayerStats.slectedBallSkin = skin;
        Swishmark.Profile.PlayerStats.SelectedFlexibBall = ball;
        Swishmark.Profile.PlayerStats.SelectedStaticBall = ball;
        var host = new Swishmark.Engine.Host.GameHost(new Swishmark.Engine.Scenes.GameServices());
        host.Scenes.Register(Swishmark.Shell.SceneList.Game);
        Runner = new Swishmark.Engine.Host.HeadlessRunner(host);
        host.Scenes.LoadNow(Swishmark.Match.Scenes.GameScene.Name);
        Manager = game_manager.GMInstance!;
        Assert.NotNull(Manager.ActiveController);
        Assert.Equal(59, Manager.timer);
        Runner.Drag(new(0, 0), new(-1, -2));
        Assert.Contains("throw", Events);
    }
}
