using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Input;
using Swishmark.Match;

namespace Swishmark.Tests.Match;

/// <summary>
/// Throwing with the keyboard and the gamepad: keys and pad states go in through the engine's input layer, the
/// drag they make is the one the ball's controller reads from the pointer, and the throw is the same throw.
/// </summary>
public class KeyboardThrowTests : MatchTest
{
    private Vector2 DragVector => (Manager.shootingLR!.Points[1] - Manager.shootingLR.Points[0]) is var d ? new(d.X, d.Y) : default;

    private void HoldSpace(int frames)
    {
        Runner.HoldKey(GameKey.Space);
        Runner.Frames(frames);
    }

    private void LetGo()
    {
        Runner.ReleaseKey(GameKey.Space);
        Runner.Frame();
    }

    [Fact]
    public void A_held_Space_throws_as_a_pointer_dragged_between_the_same_points_would()
    {
        StartMatch(mode: 1);
        Runner.Frames(30);
        HoldSpace(60);
        LetGo();
        var (start, end, force) = (Ball.startPoint, Ball.endPoint, Ball.force);
        Assert.Equal(Catalog.AimedBallPoint.Position.X, start.X, 3); // the drag began at the ball on its spot
        Assert.Equal(Catalog.AimedBallPoint.Position.Y, start.Y, 3);
        Assert.Equal(1, Manager.Throws.Keyboard);
        Runner.Frames(40);
        var flown = Ball.rb.Position;

        // The same match again, dragged with the pointer from and to the same points in the same frames.
        StartMatch(mode: 1);
        Runner.Frames(30);
        Runner.Press(new Vector2(start.X, start.Y));
        Runner.Frames(60);
        Runner.Release(new Vector2(end.X, end.Y));
        Runner.Frame();
        Assert.Equal(force.X, Ball.force.X, 4);
        Assert.Equal(force.Y, Ball.force.Y, 4);
        Assert.Equal(1, Manager.Throws.Pointer);
        Runner.Frames(40);
        Assert.Equal(flown.X, Ball.rb.Position.X, 3);
        Assert.Equal(flown.Y, Ball.rb.Position.Y, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Holding_Space_pulls_the_drag_back_over_time_until_the_throw_grows_no_more_as_the_line_shows(int mode)
    {
        StartMatch(mode: mode);
        Runner.Frames(30);
        var line = Manager.shootingLR!;
        HoldSpace(30);
        var early = DragVector.Length();
        var earlyWidth = line.Width;
        Assert.Equal(2, line.PositionCount);
        if (Ball is staticShooting aimed) Assert.Equal(Ball.Ball.ballRange, aimed.guideLR!.PositionCount); // the guide line, as with the pointer
        Runner.Frames(30);
        Assert.True(DragVector.Length() > early * 1.5f, "the drag grows while Space is held");
        Assert.True(line.Width > earlyWidth);
        Runner.Run(ThrowDrag.SecondsToFull);
        var full = DragVector;
        Runner.Run(1);
        Assert.Equal(full, DragVector); // no further: the throw would grow no more
        Assert.Equal(DragPower.FullWidth, line.Width, 4);
        LetGo();
        // The throw is the drag bounded on the axis it reached.
        Assert.True(Math.Abs(Ball.force.Y - Ball.maxPower.Y) < 1e-3f || Math.Abs(Math.Abs(Ball.force.X) - Ball.maxPower.X) < 1e-3f, $"{Ball.force}");
        Assert.Equal(0, line.PositionCount);
        Assert.Equal(["throw"], Events.Where(e => e == "throw"));
    }

    [Fact]
    public void The_arrows_turn_the_drag_and_lengthen_or_shorten_it_after_which_it_no_longer_grows_by_itself()
    {
        StartMatch(mode: 1);
        Runner.Frames(30);
        HoldSpace(40);
        var before = DragVector;
        Runner.HoldKey(GameKey.Left);
        Runner.Run(0.5f);
        Runner.ReleaseKey(GameKey.Left);
        Runner.Frame();
        var turned = DragVector;
        var degrees = (MathF.Atan2(turned.Y, turned.X) - MathF.Atan2(before.Y, before.X)) * 180 / MathF.PI;
        Assert.InRange(degrees, ThrowDrag.TurnDegreesPerSecond * 0.45f, ThrowDrag.TurnDegreesPerSecond * 0.55f); // Left turns it anticlockwise
        Assert.True(turned.Length() > before.Length(), "turning leaves the pull growing");

        Runner.HoldKey(GameKey.Down);
        Runner.Run(0.5f);
        Runner.ReleaseKey(GameKey.Down);
        Runner.Frame();
        var shortened = DragVector.Length();
        Assert.True(shortened < turned.Length());
        Runner.Run(0.5f);
        Assert.Equal(shortened, DragVector.Length(), 4); // taken in hand: it grows no more by itself
        Runner.HoldKey(GameKey.Up);
        Runner.Run(0.5f);
        Assert.True(DragVector.Length() > shortened);
    }

    [Fact]
    public void From_the_aimed_spot_a_held_Space_let_go_at_the_right_moment_scores_at_every_basket_spot_with_time_to_spare()
    {
        StartMatch(mode: 1);
        Runner.Frames(30);
        Manager.timer = 100000;
        var aimed = (staticShooting)Ball;
        for (var spot = 0; spot < Catalog.BasketSpots.Count; spot++)
        {
            var scoring = new List<int>();
            for (var frames = 60; frames <= ThrowDrag.SecondsToFull * 60; frames += 2)
            {
                MatchManager.PlaceAt(Manager.basket!, Catalog.BasketSpots[spot]);
                aimed.ReturnTo(Catalog.AimedBallPoint);
                aimed.resetBall();
                Manager.canScore = true;
                Runner.Frames(15);
                var score = Manager.Score;
                HoldSpace(frames);
                LetGo();
                if (Runner.RunUntil(() => Manager.Score != score, 3)) scoring.Add(frames);
                Manager.Score = 0;
            }
            // Eight frames or more (at 60 a second) in which letting go scores: a moment to find, not a frame to hit.
            Assert.True(scoring.Count >= 4, $"spot {spot}: letting go after {string.Join(", ", scoring)} frames scores");
        }
    }

    [Fact]
    public void Space_pressed_while_an_aimed_shot_is_followed_begins_the_drag_once_the_ball_is_back_if_it_is_still_held()
    {
        StartMatch(mode: 1);
        Runner.Frames(30);
        var aimed = (staticShooting)Ball;
        HoldSpace(30);
        LetGo();
        Assert.True(aimed.ballWasShoot);
        HoldSpace(1); // pressed at once, while the ball flies
        Assert.True(Runner.RunUntil(() => !aimed.ballWasShoot, 6), "the shot ends");
        Runner.Frames(30);
        Assert.Equal(2, Manager.shootingLR!.PositionCount); // the drag began without a second press
        LetGo();
        Assert.Equal(2, Manager.Throws.Keyboard);

        // A tap made while the ball flies is gone with its release: no drag when the ball is back.
        Assert.True(aimed.ballWasShoot);
        Runner.PressKey(GameKey.Space);
        Assert.True(Runner.RunUntil(() => !aimed.ballWasShoot, 6));
        Runner.Frames(30);
        Assert.Equal(0, Manager.shootingLR.PositionCount);
        Assert.Equal(2, Manager.Throws.Keyboard);
    }

    [Fact]
    public void The_gamepad_throws_with_A_and_steers_with_its_stick()
    {
        StartMatch(mode: 1);
        Runner.Frames(30);
        Runner.SetGamepad(GamepadState.With(GamepadButtons.A));
        Runner.Frames(40);
        var before = DragVector;
        Runner.SetGamepad(GamepadState.With(GamepadButtons.A, new Vector2(1, 0)));
        Runner.Run(0.5f);
        var turned = DragVector;
        Assert.True(MathF.Atan2(turned.Y, turned.X) < MathF.Atan2(before.Y, before.X), "the stick to the right turns the drag clockwise");
        Runner.SetGamepad(GamepadState.With(GamepadButtons.None));
        Runner.Frame();
        Assert.Equal(1, Manager.Throws.Gamepad);
        Assert.Equal(0, Manager.Throws.Keyboard + Manager.Throws.Pointer);
        Assert.True(Ball.force.Y > 1);
    }

    [Fact]
    public void One_drag_at_a_time_whichever_input_began_it()
    {
        StartMatch(mode: 0);
        Runner.Frames(30);
        Runner.Press(new Vector2(0, 0));
        Runner.Frame();
        HoldSpace(20); // the pointer is held: Space starts nothing
        Runner.Move(new Vector2(0, -2));
        Runner.Frame();
        Runner.Release(new Vector2(0, -2));
        Runner.Frame();
        LetGo();
        Assert.Equal((1, 0), (Manager.Throws.Pointer, Manager.Throws.Keyboard));
        Assert.Equal(new Vector2(0, 2), Ball.force);

        HoldSpace(20);
        Runner.Press(new Vector2(3, 3)); // a drag of the keys is going on: the pointer's press starts nothing
        Runner.Frames(5);
        Runner.Release(new Vector2(3, -3));
        Runner.Frame();
        Assert.Equal((1, 0), (Manager.Throws.Pointer, Manager.Throws.Keyboard));
        LetGo();
        Assert.Equal((1, 1), (Manager.Throws.Pointer, Manager.Throws.Keyboard));
    }

    [Fact]
    public void Space_let_go_during_a_pause_throws_nothing_and_Space_on_the_pause_panel_resumes_without_throwing()
    {
        StartMatch(mode: 0);
        Runner.Frames(30);
        HoldSpace(20);
        Runner.PressKey(GameKey.Back);
        Assert.True(Manager.pauseUI!.ActiveSelf);
        LetGo();
        Runner.PressKey(GameKey.Back);
        Assert.False(Manager.pauseUI.ActiveSelf);
        Runner.Frames(5);
        Assert.Equal(0, Manager.Throws.Total);
        Assert.Equal(0, Manager.shootingLR!.PositionCount);

        // Paused again, Space shows the focus on Resume, and a second press resumes; neither starts a drag.
        Runner.PressButton(GamepadButtons.Start);
        Assert.True(Manager.pauseUI.ActiveSelf);
        Runner.PressKey(GameKey.Space);
        Runner.PressKey(GameKey.Space);
        Assert.False(Manager.pauseUI.ActiveSelf);
        Runner.Frames(20);
        Assert.Equal(0, Manager.Throws.Total);
        Assert.Equal(0, Manager.shootingLR.PositionCount);
    }

    [Fact]
    public void The_end_of_a_match_writes_its_throws_by_input_to_the_log()
    {
        StartMatch(mode: 2);
        Runner.Frames(30);
        Runner.Drag(new Vector2(0, 0), new Vector2(0, -1));
        HoldSpace(10);
        LetGo();
        HoldSpace(10);
        LetGo();
        Runner.PressButton(GamepadButtons.A);
        var lines = new List<string>();
        Log.Sink = lines.Add;
        try
        {
            Manager.timer = 0;
            Runner.Run(1.5f);
        }
        finally
        {
            Log.Sink = null;
        }
        Assert.True(Manager.gameEnded);
        Assert.Equal([$"match ended: mode 2, score {Manager.Score}, throws 4 (pointer 1, keyboard 2, gamepad 1)"],
            lines.Where(l => l.StartsWith("match ended")));
    }
}
