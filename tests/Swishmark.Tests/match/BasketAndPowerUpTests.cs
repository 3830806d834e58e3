using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Physics;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

public class BasketAndPowerUpTests : MatchTest
{
    private int SpotOfBasket()
    {
        var p = Manager.basket!.Transform.Position2D;
        return Catalog.BasketSpots.ToList().FindIndex(s => Vector2.Distance(s.Position, p) < 0.01f);
    }

    private void Catch(int powerUp)
    {
        var obj = Manager.bonusObject[powerUp];
        var ball = Manager.playerBall!.GetComponent<Collider>()!;
        foreach (var c in obj.Components) c.OnTriggerEnter(ball);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Baskets_alternate_sides_within_the_spots_for_the_score(int seed)
    {
        StartMatch(mode: 0, seed: seed);
        Assert.Equal(0, SpotOfBasket());
        Manager.scorePoint();
        Assert.InRange(SpotOfBasket(), 4, Catalog.BasketSpots.Count - 2);
        Assert.True(Manager.basket!.Transform.Scale.X < 0, "a left-hand basket faces right");
        Runner.Run(2.1f);
        Manager.scorePoint();
        Assert.InRange(SpotOfBasket(), 0, 2);
        Assert.True(Manager.basketIsRight);
    }

    [Theory]
    [InlineData(10, 2)]
    [InlineData(13, 3)]
    [InlineData(20, 5)]
    [InlineData(28, 7)]
    [InlineData(60, 7)]
    public void The_moving_basket_comes_at_ten_points_and_speeds_up_with_the_score(int score, int speed)
    {
        StartMatch(mode: 0);
        game_manager.score = 9;
        Manager.starHit(); // a star can bring the tenth point too
        Assert.Equal(10, game_manager.score);
        Runner.Frame();
        Assert.NotNull(Manager.basketControler);
        Assert.Same(Manager.basket, Manager.basketControler!.GameObject);
        Assert.Equal(2, Manager.basketControler.speed);
        Assert.Contains(Events, e => e.StartsWith("moving basket"));
        game_manager.score = score;
        Manager.StartRoutine(Manager.changeBasket());
        Assert.Equal(speed, Manager.basketControler.speed);
    }

    [Fact]
    public void The_moving_basket_slides_turns_at_the_direction_areas_and_is_sent_back_from_a_reset_area()
    {
        StartMatch(mode: 0);
        game_manager.score = 10;
        Manager.StartRoutine(Manager.changeBasket());
        Runner.Frame();
        var mover = Manager.basketControler!;
        moveBasket.goingUp = true;
        var y0 = Manager.basket!.Transform.Position.Y;
        Runner.Run(0.5f);
        Assert.Equal(y0 + 1f, Manager.basket.Transform.Position.Y, 1);
        Runner.Run(8f);
        var ys = new List<float>();
        for (var i = 0; i < 600; i++) { Runner.Frame(); ys.Add(Manager.basket.Transform.Position.Y); }
        Assert.InRange(ys.Max(), 2.4f, 3.3f);
        Assert.InRange(ys.Min(), -4.5f, -2f);
        game_manager.score = 12; // past ten a relocation moves the same basket
        var moved = Events.Count(e => e.StartsWith("basket moved"));
        Manager.basket.Transform.Position = new Vector3(0, -7.6f + 1.6f, 0);
        Runner.Frames(2);
        Assert.Equal(moved + 1, Events.Count(e => e.StartsWith("basket moved")));
        Assert.Same(mover, Manager.basketControler);
    }

    [Fact]
    public void The_freeze_stops_the_basket_and_ramps_its_speed_back_over_six_seconds()
    {
        StartMatch(mode: 0);
        game_manager.score = 10;
        Manager.StartRoutine(Manager.changeBasket());
        Runner.Frame();
        game_manager.score = 40;
        Manager.bonusObject[1].SetActive(true);
        Catch(1);
        Assert.Equal(1, Manager.snowCollected);
        Assert.False(Manager.basketCanPoof);
        Assert.Equal(0, Manager.basketControler!.speed);
        Assert.False(Manager.bonusObject[1].ActiveSelf);
        Runner.Run(3.02f);
        Assert.InRange(Manager.basketControler.speed, 4, 5);
        Runner.Run(3.1f);
        Assert.Equal(10, Manager.basketControler.speed);
        Assert.True(Manager.basketCanPoof);
    }

    [Fact]
    public void Stars_from_thirty_points_return_later_and_time_out_if_left_alone()
    {
        StartMatch(mode: 0, seed: 5);
        game_manager.score = 30;
        Catch(0);
        Assert.Equal(31, game_manager.score);
        Assert.False(Manager.bonusObject[0].ActiveSelf);
        Assert.True(Runner.RunUntil(() => Manager.bonusObject[0].ActiveSelf, 16));
        var shownAt = Scene.Clock.Time;
        var since = Manager.Journal!.Entries.Last(e => e.Event == "show Bonus Star").Time;
        Assert.InRange(since, 6 - 0.1, 15 + 0.1);
        Assert.True(Runner.RunUntil(() => !Manager.bonusObject[0].ActiveSelf, 4));
        Assert.InRange(Scene.Clock.Time - shownAt, 3.4, 3.6);
        Assert.Contains("star popped", Events);
        Assert.Equal(31, game_manager.score);
    }

    [Fact]
    public void Below_thirty_a_caught_star_comes_back_after_three_and_a_half_seconds_and_stays()
    {
        StartMatch(mode: 0);
        Catch(0);
        Assert.Equal(1, Manager.starsCollected);
        Runner.Run(3.4f);
        Assert.False(Manager.bonusObject[0].ActiveSelf);
        Runner.Run(0.2f);
        Assert.True(Manager.bonusObject[0].ActiveSelf);
        Runner.Run(10f);
        Assert.True(Manager.bonusObject[0].ActiveSelf);
    }

    [Fact]
    public void The_freezer_appears_at_its_drawn_score_and_blinks_from_55_points()
    {
        StartMatch(mode: 0, seed: 3);
        Assert.InRange(Manager.lvlToGetFreeze, 45, 50);
        game_manager.score = Manager.lvlToGetFreeze;
        Runner.Run(1.02f);
        Assert.True(Manager.bonusObject[1].ActiveSelf);
        game_manager.score = 56;
        Catch(1);
        Assert.True(Runner.RunUntil(() => Manager.bonusObject[1].ActiveSelf, 16));
        Assert.True(Runner.RunUntil(() => !Manager.bonusObject[1].ActiveSelf, 4.5f));
        Assert.True(Runner.RunUntil(() => Manager.bonusObject[1].ActiveSelf, 6f));
    }

    [Fact]
    public void Changers_start_at_30_and_52_points_and_a_caught_changer_moves_the_basket()
    {
        StartMatch(mode: 0, seed: 4);
        game_manager.score = 52;
        Runner.Run(1.02f);
        Assert.True(Manager.basketChangerIsInUse);
        Assert.True(Manager.secExPt);
        Assert.True(Runner.RunUntil(() => Manager.bonusObject[2].ActiveSelf && Manager.bonusObject[3].ActiveSelf, 8));
        var right = Manager.basketIsRight;
        Catch(2);
        Runner.Frame();
        Assert.Equal(1, Manager.overallChangers);
        Assert.NotEqual(right, Manager.basketIsRight);
        Assert.False(Manager.bonusObject[2].ActiveSelf);
        Catch(3);
        Assert.Equal(1, Manager.overallChangers2);
    }

    [Fact]
    public void Nothing_is_shown_after_the_end_of_the_match()
    {
        StartMatch(mode: 0, seed: 2);
        game_manager.score = 60;
        Runner.Run(1.02f);
        Catch(0);
        Manager.timer = 0;
        Runner.Run(1.1f);
        Assert.True(Manager.gameEnded);
        Runner.Run(30f);
        Assert.All(Manager.bonusObject, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void From_38_points_the_basket_may_vanish_but_not_while_frozen()
    {
        StartMatch(mode: 0, seed: 9);
        game_manager.score = 10;
        Manager.StartRoutine(Manager.changeBasket());
        Runner.Frame();
        game_manager.score = 40;
        Manager.StartRoutine(Manager.changeBasket());
        var frozenUntil = Scene.Clock.Time + 40;
        // Hold the freeze's flag for 40 seconds: several vanish checks pass without a vanish.
        Assert.False(Runner.RunUntil(() =>
        {
            if (Scene.Clock.Time < frozenUntil) Manager.basketCanPoof = false;
            return Events.Contains("basket vanished");
        }, 39));
        Manager.basketCanPoof = true;
        Assert.True(Runner.RunUntil(() => Events.Contains("basket vanished"), 60));
    }

    [Fact]
    public void From_42_points_the_first_changer_wanders_until_it_is_caught()
    {
        StartMatch(mode: 0, seed: 6);
        game_manager.score = 45;
        Manager.StartRoutine(Manager.GetNewBasketChanger());
        Assert.True(Runner.RunUntil(() => Manager.bonusObject[2].ActiveSelf, 8));
        var shows = Events.Count(e => e == "show Basket Changer");
        Runner.Run(20f);
        Assert.True(Events.Count(e => e == "show Basket Changer") >= shows + 2);
        Catch(2);
        var after = Events.Count(e => e == "show Basket Changer");
        Runner.Run(2.5f); // the next changer is not due for at least 3 s
        Assert.Equal(after, Events.Count(e => e == "show Basket Changer"));
    }
}
