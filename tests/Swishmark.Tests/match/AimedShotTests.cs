using System.Numerics;
using Swishmark.Engine.Physics;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

public class AimedShotTests : MatchTest
{
    private staticShooting Aimed => (staticShooting)Ball;

    [Theory]
    // step, iterations, gravity scale, drag, velocity, points
    [InlineData(0.02f, 8, 1f, 0.05f, 3f, 10f, 5)]
    [InlineData(0.02f, 4, 1f, 0f, -2f, 6f, 3)]
    [InlineData(0.01f, 8, 0.5f, 1f, 0f, 0f, 4)]
    public void The_guide_line_imitates_the_physics_step_by_step(float step, int iterations, float gravityScale, float drag,
        float vx, float vy, int count)
    {
        var settings = new PhysicsSettings { FixedTimeStep = step, VelocityIterations = iterations };
        var points = staticShooting.PredictPath(settings, gravityScale, drag, new Vector2(1, 2), new Vector2(vx, vy), count);
        var t = step / iterations;
        var a = settings.Gravity * gravityScale * t * t;
        var s = new Vector2(vx, vy) * t;
        var p = new Vector2(1, 2);
        Assert.Equal(count, points.Count);
        for (var i = 0; i < count; i++)
        {
            s = (s + a) * (1 - t * drag);
            p += s;
            Assert.Equal(p.X, points[i].X, 5);
            Assert.Equal(p.Y, points[i].Y, 5);
        }
        Assert.Empty(staticShooting.PredictPath(settings, 1, 0, Vector2.Zero, Vector2.One, 0));
    }

    [Fact]
    public void The_guide_covers_the_same_time_whatever_the_speed()
    {
        var settings = new PhysicsSettings();
        var slow = staticShooting.PredictPath(settings, 1, 0, Vector2.Zero, new Vector2(1, 0), 80);
        var fast = staticShooting.PredictPath(settings, 1, 0, Vector2.Zero, new Vector2(4, 0), 80);
        // Without drag, x after n points is v * n * t: the same time span, four times the distance.
        Assert.Equal(slow[^1].X * 4, fast[^1].X, 3);
        Assert.Equal(80 * 0.02f / 8 * 1, slow[^1].X, 3);
    }

    [Fact]
    public void Dragging_shows_the_guide_line_read_from_the_physics_settings_and_releasing_clears_it()
    {
        StartMatch(mode: 1);
        Runner.Frames(5);
        Runner.Press(new Vector2(0, 0));
        Runner.Frame();
        Runner.Move(new Vector2(-1, -2));
        Runner.Frame();
        Assert.Equal(Ball.Ball.ballRange, Aimed.guideLR!.PositionCount);
        Scene.Physics.Settings.VelocityIterations = 4; // a coarser prediction reaches further per point
        var before = Aimed.guideLR.Points[^1];
        Runner.Frame();
        Assert.NotEqual(before, Aimed.guideLR.Points[^1]);
        Runner.Release(new Vector2(-1, -2));
        Runner.Frame();
        Assert.Equal(0, Aimed.guideLR.PositionCount);
        Assert.True(Aimed.ballWasShoot);
    }

    [Fact]
    public void A_tiny_drag_is_not_followed_and_the_ball_can_be_dragged_again()
    {
        StartMatch(mode: 1);
        Runner.Frames(5);
        Runner.Press(new Vector2(0, 0));
        Runner.Frame();
        Runner.Release(new Vector2(-0.05f, -0.05f));
        Runner.Frame();
        Assert.False(Aimed.ballWasShoot);
        Runner.Run(2f);
        Assert.Equal(0, Manager.missedShots);
    }

    [Fact]
    public void A_shot_landing_on_the_floor_is_one_miss_however_often_it_bounces()
    {
        StartMatch(mode: 5);
        Runner.Frames(5);
        Runner.Drag(new Vector2(0, 0), new Vector2(2, -1));
        Runner.Run(4f);
        Assert.Equal(1, Manager.missedShots);
        Assert.Equal(["miss The ground"], Events.Where(e => e.StartsWith("miss")).ToList());
        Assert.Equal(Manager.staticBallPoint.Position.X, BallPosition.X, 1);
    }

    [Fact]
    public void A_ball_rolling_on_a_level_floor_is_a_sliding_miss()
    {
        StartMatch(mode: 5);
        Runner.Run(1f);
        Aimed.ballWasShoot = true;
        Ball.rb.Velocity = new Vector2(3, 0);
        Aimed.StartRoutine(Aimed.checkIfMoved());
        Runner.Run(0.6f);
        Assert.Contains("miss sliding", Events);
    }

    [Fact]
    public void A_ball_at_rest_against_the_basket_is_a_miss_after_about_0_7_seconds_unless_it_scores()
    {
        StartMatch(mode: 5);
        Runner.Frames(5);
        Ball.rb.GravityScale = 0; // hold it still where it is
        Aimed.ballWasShoot = true;
        Aimed.StartRoutine(Aimed.checkIfStuck("front handle"));
        Runner.Run(0.6f);
        Assert.Equal(0, Manager.missedShots);
        Runner.Run(0.5f);
        Assert.Contains("miss front handle", Events);

        Aimed.ballWasShoot = true;
        Aimed.StartRoutine(Aimed.checkIfStuck("End handle"));
        Runner.Run(0.3f);
        game_manager.score += 1;
        Runner.Run(1f);
        Assert.DoesNotContain("miss End handle", Events);
    }

    [Fact]
    public void A_blocked_basket_returns_the_ball_with_no_point_and_no_miss()
    {
        StartMatch(mode: 5);
        Runner.Frames(5);
        Aimed.ballWasShoot = true;
        Manager.canScore = false;
        Manager.playerBall!.Transform.Position = new Vector3(2, 2, 0);
        Ball.OnTriggerEnter(Scene.Find("Score Area")!.GetComponent<Collider>()!);
        Assert.False(Aimed.ballWasShoot);
        Assert.Equal(Manager.staticBallPoint.Position, BallPosition);
        Runner.Run(1f);
        Assert.Equal(0, game_manager.score);
        Assert.Equal(0, Manager.missedShots);
    }
}
