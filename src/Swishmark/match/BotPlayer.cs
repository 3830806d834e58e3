using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Host;
using Swishmark.Match.Scenes;

namespace Swishmark.Match;

/// <summary>
/// A player for simulations: it throws through the pointer as a person does (press, then release one frame
/// later), aiming with the flight the physics will give the ball, so that its throws usually reach the hoop.
/// It throws the flexible ball about every two seconds (which also keeps it dribbling) and the aimed ball as
/// soon as it is back on its spot. It plays whichever match manager it is handed (by default the single-player one).
/// </summary>
public sealed class BotPlayer(GameHost host, Func<MatchManager?>? manager = null)
{
    private readonly Func<MatchManager?> currentManager = manager ?? (() => game_manager.GMInstance);

    private enum Phase { Waiting, Pressed }

    private Phase phase;
    private Vector2 pressWorld;
    private double lastThrow = -10;
    private double readySince = -1;

    /// <summary>Throws made so far.</summary>
    public int Throws { get; private set; }

    /// <summary>Seconds of game time between flexible throws.</summary>
    public float ThrowInterval { get; set; } = 2.0f;

    /// <summary>Lead the moving basket with aimed shots; a flexible ball does better thrown at where the basket is, and thrown again.</summary>
    private static bool Leads(shooting ball) => ball is staticShooting;

    private Engine.Scenes.Scene Scene => host.Scenes.Active!;

    private void Press(Vector2 world) => host.Services.Pointer.QueueDown(Scene.Camera.WorldToScreen(world));

    private void Release(Vector2 world) => host.Services.Pointer.QueueUp(Scene.Camera.WorldToScreen(world));

    /// <summary>Called before every frame.</summary>
    public void BeforeFrame()
    {
        if (host.Scenes.Active is null) return;
        var gm = currentManager();
        if (gm is null || gm.gameEnded || !gm.IsAlive || gm.ActiveController is not { IsActiveAndEnabled: true } ball) return;
        var now = Scene.Clock.Time;
        if (phase == Phase.Pressed)
        {
            if (AimFor(gm, ball) is { } drag)
            {
                Release(pressWorld - drag);
                Throws++;
                lastThrow = now;
            }
            else
            {
                Release(pressWorld); // a tap: better than holding on; try again a little later
                lastThrow = now - ThrowInterval + 0.5;
            }
            phase = Phase.Waiting;
            return;
        }
        if (!ReadyToThrow(gm, ball, now)) return;
        pressWorld = Scene.Camera.Transform.Position2D + new Vector2(0, -2);
        Press(pressWorld);
        phase = Phase.Pressed;
    }

    private bool ReadyToThrow(MatchManager gm, shooting ball, double now)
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
    private static Vector2? AimFor(MatchManager gm, shooting ball)
    {
        if (gm.basket is null) return null;
        var settings = ball.Scene.Physics.Settings;
        var dt = settings.FixedTimeStep;
        var g = settings.Gravity.Y;
        // The release acts after the next physics step: predict where the ball will be then (a ball lying on
        // the floor stays where it is).
        var resting = ball.rb.Velocity.LengthSquared() < 0.0025f;
        var v0 = resting ? ball.rb.Velocity : ball.rb.Velocity + settings.Gravity * dt;
        var p0 = ball.rb.Position + v0 * dt;
        var basket = gm.basket.Transform;
        var facing = basket.Scale.X < 0 ? -1f : 1f;
        var hoop = basket.Position2D + new Vector2(BasketTemplates.ScoreAreaCenter.X * facing, 0);
        // The ball's centre should cross the rim's height in the middle of the hoop, a touch towards the board,
        // since it still moves that way and must clear the front rim.
        var target = hoop + new Vector2(0.08f * facing, 0);

        // A flexible ball lying under the basket would go up through the hoop from below: knock it aside first.
        if (ball is not staticShooting && MathF.Abs(p0.X - hoop.X) < 1.6f && p0.Y < hoop.Y)
        {
            var aside = new Vector2(-MathF.Sign(hoop.X == 0 ? 1 : hoop.X) * 4f, 7f);
            var push = (aside - v0) / (ball.power * ball.rb.Mass);
            return Vector2.Clamp(push, ball.minPower, ball.maxPower);
        }

        var frontRim = basket.Position2D + new Vector2(BasketTemplates.FrontRim.X * facing, BasketTemplates.FrontRim.Y);
        Vector2? best = null;
        var bestClearance = float.MinValue;
        foreach (var rise in new[] { 2.2f, 1.6f, 3.0f, 1.1f, 4.0f, 0.7f })
        {
            var apex = MathF.Max(target.Y, p0.Y) + rise;
            var up = apex - p0.Y;
            var down = apex - target.Y;
            if (up <= 0) continue;
            var vy = MathF.Sqrt(2 * -g * up);
            var time = vy / -g + MathF.Sqrt(2 * down / -g);
            var aim = target;
            // A moving basket will have moved by the time the ball arrives: lead it.
            if (Leads(ball) && gm.basketControler is { IsAlive: true } mover && ReferenceEquals(mover.GameObject, gm.basket))
            {
                aim.Y += mover.speed * (mover.GoingUp ? 1 : -1) * time;
                apex = MathF.Max(aim.Y, p0.Y) + rise;
                up = apex - p0.Y;
                down = apex - aim.Y;
                if (up <= 0 || down < 0) continue;
                vy = MathF.Sqrt(2 * -g * up);
                time = vy / -g + MathF.Sqrt(2 * down / -g);
            }
            // Keep the ball on the screen: a flight over the top is long and lands far from a dribble.
            if (apex > Catalog.ViewHalfHeight - 1.5f) continue;
            var wanted = new Vector2((aim.X - p0.X) / time, vy);
            wanted = Refine(settings, ball.rb.LinearDrag, p0, wanted, aim, apex);
            var drag = (wanted - v0) / (ball.power * ball.rb.Mass);
            if (drag.X < ball.minPower.X || drag.X > ball.maxPower.X || drag.Y < ball.minPower.Y || drag.Y > ball.maxPower.Y) continue;
            // Prefer a flight that passes the front rim with room to spare, on the way up and on the way down.
            var clearance = Clearance(settings, ball.rb.LinearDrag, p0, wanted, aim.Y, frontRim + (aim - target));
            if (clearance > 0.95f) return drag;
            if (clearance > bestClearance) { bestClearance = clearance; best = drag; }
        }
        return best;
    }

    /// <summary>How close the ball's centre comes to the front rim before it drops through the hoop's height.</summary>
    private static float Clearance(Engine.Physics.PhysicsSettings s, float drag, Vector2 p, Vector2 v, float y, Vector2 rim)
    {
        var dt = s.FixedTimeStep;
        var closest = float.MaxValue;
        for (var i = 0; i < 400; i++)
        {
            v += s.Gravity * dt;
            v *= 1f / (1f + dt * drag);
            p += v * dt;
            closest = MathF.Min(closest, Vector2.Distance(p, rim));
            if (v.Y < 0 && p.Y < y) break;
        }
        return closest;
    }

    /// <summary>Corrects the wanted velocity for drag by flying it with the physics step and nudging it.</summary>
    private static Vector2 Refine(Engine.Physics.PhysicsSettings settings, float drag, Vector2 p0, Vector2 v, Vector2 target, float apex)
    {
        for (var iteration = 0; iteration < 4; iteration++)
        {
            // Drag lowers the arc: lift it back to the planned height, then correct the reach.
            var reached = Apex(settings, drag, p0, v);
            v.Y += (apex - reached) * -settings.Gravity.Y / MathF.Max(1f, v.Y);
            var (x, ok) = CrossingX(settings, drag, p0, v, target.Y);
            if (!ok) break;
            var error = target.X - x;
            if (MathF.Abs(error) < 0.02f) break;
            v.X += error / MathF.Max(0.5f, FlightTime(settings, drag, p0, v, target.Y));
        }
        return v;
    }

    private static float Apex(Engine.Physics.PhysicsSettings s, float drag, Vector2 p, Vector2 v)
    {
        var dt = s.FixedTimeStep;
        for (var i = 0; i < 400 && v.Y > 0; i++)
        {
            v += s.Gravity * dt;
            v *= 1f / (1f + dt * drag);
            p += v * dt;
        }
        return p.Y;
    }

    private static (float X, bool Ok) CrossingX(Engine.Physics.PhysicsSettings s, float drag, Vector2 p, Vector2 v, float y)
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

    private static float FlightTime(Engine.Physics.PhysicsSettings s, float drag, Vector2 p, Vector2 v, float y)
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
