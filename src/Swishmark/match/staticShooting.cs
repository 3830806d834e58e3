using System.Collections;
using System.Numerics;
using Swishmark.Engine;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Routines;

namespace Swishmark.Match;

/// <summary>
/// The aimed ball: it waits on its spot; while the player drags (with the pointer, the keyboard or the
/// gamepad), a guide line shows the start of its path; a release throws it as the flexible ball is thrown. A shot is then followed until it ends: a basket (or a
/// blocked one) brings the ball back, and a shot that lands, rolls flat or sticks on the basket is a miss.
/// The pointer is ignored while a shot is followed.
/// </summary>
public class staticShooting : shooting
{
    public bool ballWasShoot;
    public bool checkingIfStuck;
    public LineRenderer? guideLR;

    private readonly List<Vector3> guidePoints = new();

    protected internal override void Update()
    {
        if (ballWasShoot)
        {
            Drag.WhileBusy(this);
            return;
        }
        var drag = Drag.Read(this);
        if (drag.WentDown) startPoint = PointerWorldPoint(drag.PressPosition);
        if (drag.Held)
        {
            currentPoint = PointerWorldPoint(drag.Position);
            ShowDrag();
            var v = ClampedDrag(startPoint, currentPoint, minPower, maxPower) * power;
            var points = guideLinePoints(rb, rb.Position, v, Ball.ballRange);
            guidePoints.Clear();
            foreach (var p in points) guidePoints.Add(new Vector3(p, 0));
            guideLR?.SetPositions(guidePoints);
        }
        if (drag.Cancelled)
        {
            clearLineRend();
            clearGuideLineRend();
        }
        if (drag.CameUp)
        {
            Throw(drag);
            clearGuideLineRend();
            if (force.X >= 0.1 || force.Y >= 0.1)
            {
                ballWasShoot = true;
                Log.Write("was shot? True");
                StartRoutine(checkIfMoved());
            }
            else if (force.X <= -0.1 || force.Y <= -0.1)
            {
                ballWasShoot = true;
                StartRoutine(checkIfMoved());
            }
        }
    }

    protected override void Scored()
    {
        GM?.scorePoint();
        GM?.resetStaticBallPosition();
        ballWasShoot = false;
        checkingIfStuck = false;
    }

    /// <summary>No dribble rule here: a rim contact starts the stuck check instead.</summary>
    protected override void Touched(float volume, SoundClip? clip, string? rimPart)
    {
        PlayContact(volume, clip);
        if (rimPart is not null) StartRoutine(checkIfStuck(rimPart));
    }

    /// <summary>A shot that lands is a miss.</summary>
    protected override void Landed()
    {
        PlayContact(BounceVolume(rb.ImpactVelocity.Y), RandomDribble());
        if (!ballWasShoot) return;
        ballWasShoot = false;
        checkingIfStuck = false;
        GM?.registerMiss("The ground");
    }

    /// <summary>Puts the ball back on its spot, at rest.</summary>
    public void ReturnTo(Content.Spot spot)
    {
        Transform.Position = new Vector3(spot.Position, Transform.Position.Z);
        rb.Velocity = Vector2.Zero;
        // At rest means not spinning either: a spinning ball set down on the floor would roll off its spot.
        rb.AngularVelocity = 0;
    }

    public void clearGuideLineRend() => guideLR?.Clear();

    /// <summary>
    /// The guide line: the path the physics would take, imitated step by step with the step length divided
    /// by the velocity iteration count (read from the physics settings now).
    /// </summary>
    public List<Vector2> guideLinePoints(Rigidbody2D body, Vector2 position, Vector2 velocity, int guideLen)
        => PredictPath(Scene.Physics.Settings, body.GravityScale, body.LinearDrag, position, velocity, guideLen);

    public static List<Vector2> PredictPath(PhysicsSettings settings, float gravityScale, float drag, Vector2 position,
        Vector2 velocity, int guideLen)
    {
        var points = new List<Vector2>(Math.Max(0, guideLen));
        if (guideLen <= 0 || settings.VelocityIterations <= 0) return points;
        var t = settings.FixedTimeStep / settings.VelocityIterations;
        var a = settings.Gravity * gravityScale * t * t;
        var step = velocity * t;
        for (var i = 0; i < guideLen; i++)
        {
            step = (step + a) * (1 - t * drag);
            position += step;
            points.Add(position);
        }
        return points;
    }

    /// <summary>Follows a shot: rolling along a level surface is a miss; no sideways motion starts a stuck check.</summary>
    public IEnumerator checkIfMoved()
    {
        while (ballWasShoot)
        {
            Log.Write("Checking sliging");
            var p0 = rb.Position;
            yield return Wait.Seconds(0.2f);
            var p = rb.Position;
            if (p.X != p0.X && p.Y == p0.Y)
            {
                GM?.registerMiss("sliding");
                ballWasShoot = false;
                checkingIfStuck = false;
            }
            if (p.X == p0.X) StartRoutine(checkIfStuck("stuck"));
        }
    }

    /// <summary>A ball that stays put against the basket for 0.7 s is a miss, unless something scored meanwhile.</summary>
    public IEnumerator checkIfStuck(string n)
    {
        if (checkingIfStuck) yield break;
        checkingIfStuck = true;
        var s0 = GM?.Score ?? 0;
        while (ballWasShoot)
        {
            yield return Wait.Seconds(0.15f);
            var x0 = rb.Position.X;
            yield return Wait.Seconds(0.55f);
            if ((GM?.Score ?? 0) != s0) yield break;
            if (rb.Position.X == x0)
            {
                GM?.registerMiss(n);
                Log.Write("Ball was stuck!");
                ballWasShoot = false;
                checkingIfStuck = false;
            }
        }
    }

    /// <summary>Makes the ball ready again (a control of the scene may call it).</summary>
    public void resetBall()
    {
        ballWasShoot = false;
        checkingIfStuck = false;
    }

}
