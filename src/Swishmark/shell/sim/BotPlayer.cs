using System.Numerics;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Platform.Host;

namespace Swishmark.Shell.Sim;

/// <summary>
/// A player for simulations: it throws through the pointer as a person does (press, then release one frame
/// later), aiming with the flight the physics will give the ball, so that its throws usually reach the hoop.
/// It throws the flexible ball about every two seconds (which also keeps it dribbling) and the aimed ball as
/// soon as it is back on its spot.
/// </summary>
public sealed class BotPlayer(HeadlessRunner runner)
{
    private enum Phase { Waiting, Pressed }

    private Phase phase;
    private Vector2 pressWorld;
    private double lastThrow = -10;
    private double readySince = -1;

    /// <summary>Throws made so far.</summary>
    public int Throws { get; private set; }

    /// <summary>Seconds of game time between flexible throws.</summary>
    public float ThrowInterval { get; set; } = 2.0f;

    /// <summary>Called before every frame.</summary>
    public void BeforeFrame()
    {
        var gm = game_manager.GMInstance;
        if (gm is null || gm.gameEnded || !gm.IsAlive || gm.ActiveController is not { IsActiveAndEnabled: true } ball) return;
        var now = runner.Scene.Clock.Time;
        if (phase == Phase.Pressed)
        {
            if (AimFor(gm, ball) is { } drag)
            {
                runner.Release(pressWorld - drag);
                Throws++;
                lastThrow = now;
            }
            else
            {
                runner.Release(pressWorld); // a tap: better than holding on
            }
            phase = Phase.Waiting;
            return;
        }
        if (!ReadyToThrow(gm, ball, now)) return;
        pressWorld = runner.Scene.Camera.Transform.Position2D + new Vector2(0, -2);
        runner.Press(pressWorld);
        phase = Phase.Pressed;
    }

    private bool ReadyToThrow(game_manager gm, shooting ball, double now)
    {
        if (ball is staticShooting aimed)
        {
            if (aimed.ballWasShoot || ball.rb.Velocity.Length() > 0.05f) { readySince = -1; return false; }
            if (readySince < 0) readySince = now;
            return now - readySince > 0.4;
        }
        return now - lastThrow >= ThrowInterval;
    }

    /// <summary>The drag vector that sends the ball into the hoop, or null when no drag within the bounds does.</summary>
    private static Vector2? AimFor(game_manager gm, shooting ball)
    {
        if (gm.basket is null) return null;
        var settings = ball.Scene.Physics.Settings;
        var dt = settings.FixedTimeStep;
        var g = settings.Gravity.Y;
        // The release acts after the next physics step: predict where the ball will be then.
        var v0 = ball.rb.Velocity + settings.Gravity * dt;
        var p0 = ball.rb.Position + v0 * dt;
        var basket = gm.basket.Transform;
        var facing = basket.Scale.X < 0 ? -1f : 1f;
        var hoop = basket.Position2D + new Vector2(BasketTemplates.ScoreAreaCenter.X * facing, 0);
        // Aim a little towards the board, so a short ball still drops off the board into the hoop.
        var target = hoop + new Vector2(0.15f * facing, 0.15f);

        foreach (var rise in new[] { 1.6f, 2.2f, 1.1f, 3.0f, 4.0f })
        {
            var apex = MathF.Max(target.Y, p0.Y) + rise;
            var up = apex - p0.Y;
            var down = apex - target.Y;
            if (up <= 0) continue;
            var vy = MathF.Sqrt(2 * -g * up);
            var time = vy / -g + MathF.Sqrt(2 * down / -g);
            var wanted = new Vector2((target.X - p0.X) / time, vy);
            wanted = Refine(settings, ball.rb.LinearDrag, p0, wanted, target);
            var drag = (wanted - v0) / (ball.power * ball.rb.Mass);
            if (drag.X >= ball.minPower.X && drag.X <= ball.maxPower.X && drag.Y >= ball.minPower.Y && drag.Y <= ball.maxPower.Y)
                return drag;
        }
        return null;
    }

    /// <summary>Corrects the wanted velocity for drag by flying it with the physics step and nudging it.</summary>
    private static Vector2 Refine(Platform.Physics.PhysicsSettings settings, float drag, Vector2 p0, Vector2 v, Vector2 target)
    {
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var (x, ok) = CrossingX(settings, drag, p0, v, target.Y);
            if (!ok) break;
            var error = target.X - x;
            if (MathF.Abs(error) < 0.02f) break;
            v.X += error / MathF.Max(0.5f, FlightTime(settings, drag, p0, v, target.Y));
        }
        return v;
    }

    private static (float X, bool Ok) CrossingX(Platform.Physics.PhysicsSettings s, float drag, Vector2 p, Vector2 v, float y)
    {
        var dt = s.FixedTimeStep;
        for (var i = 0; i < 400; i++)
        {
            v += s.Gravity * dt;
            v *= 1f / (1f + dt * drag);
            var next = p + v * dt;
            if (v.Y < 0 && p.Y >= y && next.Y < y) return (p.X + (next.X - p.X) * (p.Y - y) / (p.Y - next.Y), true);
            p = next;
        }
        return (0, false);
    }

    private static float FlightTime(Platform.Physics.PhysicsSettings s, float drag, Vector2 p, Vector2 v, float y)
    {
        var dt = s.FixedTimeStep;
        for (var i = 0; i < 400; i++)
        {
            v += s.Gravity * dt;
            v *= 1f / (1f + dt * drag);
            p += v * dt;
            if (v.Y < 0 && p.Y < y) return i * dt;
        }
        return 1;
    }
}
