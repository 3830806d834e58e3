using System.Numerics;
using Swishmark.Content;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

public class FlexibleThrowTests : MatchTest
{
    private Vector2 VelocityAfterDrag(Vector2 from, Vector2 to)
    {
        Runner.Frames(12); // the ball settles on the floor
        var before = Ball.rb.Velocity;
        Runner.Drag(from, to);
        return Ball.rb.Velocity - before;
    }

    [Theory]
    // drag (press minus release) within the bounds: the impulse is the drag times the strength
    [InlineData(-1.0f, -2.0f, 1.0f, 2.0f)]
    // a drag up and to the right throws down and left, clamped to minPower per axis
    [InlineData(2.0f, 3.0f, -2.0f, 0.9f)]
    // far beyond the bounds: each axis is bounded separately
    [InlineData(-12.0f, -20.0f, 4.0f, 6.4f)]
    public void The_impulse_is_the_press_point_minus_the_release_point_bounded_per_axis(float dx, float dy, float forceX, float forceY)
    {
        StartMatch(mode: 0);
        var press = new Vector2(0, 0);
        var change = VelocityAfterDrag(press, press + new Vector2(dx, dy));
        Assert.Equal(forceX, Ball.force.X, 3);
        Assert.Equal(forceY, Ball.force.Y, 3);
        var power = Catalog.FlexibleBalls[0].ballPower;
        // One physics step of gravity may act on the ball in the frame of the release.
        Assert.InRange(change.X, forceX * power - 0.05f, forceX * power + 0.05f);
        Assert.InRange(change.Y, forceY * power - 0.3f, forceY * power + 0.3f);
    }

    [Fact]
    public void A_tap_still_throws_the_ball_up_when_the_lower_bound_is_above_zero()
    {
        StartMatch(mode: 0);
        Runner.Frames(12);
        var y = BallPosition.Y;
        Runner.Press(new Vector2(1, 1));
        Runner.Release(new Vector2(1, 1));
        Runner.Frame();
        Assert.Equal(new Vector2(0, Catalog.FlexibleBalls[0].minPower.Y), Ball.force);
        Runner.Frames(10);
        Assert.True(BallPosition.Y > y + 0.3f, "the ball should have jumped");
    }

    [Fact]
    public void A_second_release_in_the_air_adds_to_the_motion_and_counts_another_attempt()
    {
        StartMatch(mode: 0);
        Runner.Frames(12);
        Runner.Drag(new Vector2(0, 0), new Vector2(-1, -3));
        Runner.Frames(10);
        var inAir = Ball.rb.Velocity;
        Assert.Equal(1, Manager.attemptedAttempts);
        Runner.Drag(new Vector2(0, 0), new Vector2(1, 0), moveFrames: 1);
        Assert.Equal(2, Manager.attemptedAttempts);
        Assert.True(Ball.rb.Velocity.X < inAir.X - 2, "the second throw pushes the ball back to the left");
        Assert.Equal(2, Events.Count(e => e == "throw"));
    }

    [Fact]
    public void The_drag_line_runs_from_the_finger_to_the_press_point_and_disappears_on_release()
    {
        StartMatch(mode: 0);
        Runner.Press(new Vector2(0, 0));
        Runner.Frame();
        Runner.Move(new Vector2(-1, -2));
        Runner.Frame();
        var line = Manager.shootingLR!;
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(-1, line.Points[0].X, 2);
        Assert.Equal(0, line.Points[1].X, 2);
        Assert.Equal(shooting.PointerDepth, line.Points[0].Z);
        Runner.Release(new Vector2(-1, -2));
        Runner.Frame();
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void Widening_the_bounds_moves_each_by_the_set_amounts()
    {
        var ball = new shooting { minPower = new(-3, 1), maxPower = new(3, 8) };
        ball.powerIncrease();
        Assert.Equal(new Vector2(-3.5f, 0.5f), ball.minPower);
        Assert.Equal(new Vector2(4, 9), ball.maxPower);
    }

    [Theory]
    [InlineData(16, true)]
    [InlineData(0, false)]
    public void Ball_skin_16_widens_the_bounds_once_after_the_ball_copied_them(int skin, bool widened)
    {
        StartMatch(mode: 0, skin: skin);
        Runner.Run(1f);
        var record = Catalog.FlexibleBalls[0];
        var expectedMin = widened ? record.minPower - new Vector2(0.5f) : record.minPower;
        var expectedMax = widened ? record.maxPower + new Vector2(1f) : record.maxPower;
        Assert.Equal(expectedMin, Ball.minPower);
        Assert.Equal(expectedMax, Ball.maxPower);
    }

    [Fact]
    public void A_press_on_the_pause_button_is_not_a_throw()
    {
        StartMatch(mode: 0);
        Runner.Frames(5);
        var pause = Scene.Find("Pause Button")!.GetComponent<Swishmark.Engine.Ui.UiButton>()!;
        Runner.ClickScreen(pause.ScreenRect.Center);
        Assert.Equal(0, Scene.Clock.TimeScale);
        Assert.Equal(0, Manager.attemptedAttempts);
        var resume = Scene.Find("Resume Button")!.GetComponent<Swishmark.Engine.Ui.UiButton>()!;
        Runner.ClickScreen(resume.ScreenRect.Center);
        Assert.Equal(1, Scene.Clock.TimeScale);
        Assert.Equal(0, Manager.attemptedAttempts);
    }
}
