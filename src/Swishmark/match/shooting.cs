using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match;

/// <summary>
/// The flexible ball: one press, drag and release throws it like a slingshot, from wherever it is, as often
/// as the player likes (also in the air). The drag is the pointer's, or one made with the keyboard or the
/// gamepad (<see cref="ThrowDrag"/>): the same throw either way. It reports its contacts with the basket and
/// the floor to the match manager that created it (which hands itself in as <see cref="GM"/>) and plays their sounds.
/// </summary>
public class shooting : Component
{
    /// <summary>Depth given to world points taken from the pointer.</summary>
    public const float PointerDepth = 12f;

    public ballAttribs Ball = new();
    public Rigidbody2D rb = null!;
    public Camera2D cam = null!;
    public AudioSource audio = null!;
    public List<SoundClip> dribbles = new();
    public SoundClip? hitBasketBoard;
    public SoundClip? hitBasketCorder;
    public SpriteRenderer selfImg = null!;
    public ParticleEmitter starsParticlesSettings = null!;
    public LineRenderer? lr;
    public float power;
    public Vector2 minPower;
    public Vector2 maxPower;
    public MatchManager? GM;
    public Vector2 force;
    public Vector3 startPoint;
    public Vector3 currentPoint;
    public Vector3 endPoint;

    /// <summary>The drag of the pointer, the keyboard or the gamepad that the ball reads each frame.</summary>
    public ThrowDrag Drag { get; } = new();

    protected internal override void Start()
    {
        starsParticlesSettings.Stop();
        power = Ball.ballPower;
        minPower = Ball.minPower;
        maxPower = Ball.maxPower;
    }

    protected internal override void Update()
    {
        var drag = Drag.Read(this);
        if (drag.WentDown) startPoint = PointerWorldPoint(drag.PressPosition);
        if (drag.Held)
        {
            currentPoint = PointerWorldPoint(drag.Position);
            ShowDrag();
        }
        if (drag.CameUp)
        {
            GM?.ballShootAttempt();
            Throw(drag);
        }
        if (drag.Cancelled) clearLineRend();
    }

    /// <summary>The release: the bounded drag from the press point to here, times the strength, as an impulse.</summary>
    protected void Throw(DragFrame drag)
    {
        endPoint = PointerWorldPoint(drag.ReleasePosition);
        force = ClampedDrag(startPoint, endPoint, minPower, maxPower);
        rb.AddImpulse(force * power);
        GM?.Journal?.Add("throw");
        GM?.Throws.Count(drag.Kind);
        clearLineRend();
    }

    /// <summary>The contact table of both styles: each tag's report to the manager, then the journal.</summary>
    protected internal override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case "noScore":
                GM?.scoreBlocked();
                break;
            case "score":
                Scored();
                break;
            case "basketBoard":
                Touched(1.0f, hitBasketBoard, rimPart: null);
                break;
            case "baskethandle":
                Touched(0.5f, hitBasketCorder, rimPart: "front handle");
                break;
            case "basketEnd":
                Touched(1.0f, hitBasketBoard, rimPart: "End handle");
                break;
            case "ground":
                Landed();
                break;
            default:
                return;
        }
        GM?.Journal?.Add(MatchJournal.ContactLine(other.Tag));
    }

    /// <summary>The ball went through the hoop's scoring area.</summary>
    protected virtual void Scored() => GM?.scorePoint();

    /// <summary>A sounding contact with the board or a rim (<paramref name="rimPart"/> names which rim); for the flexible ball also a dribble.</summary>
    protected virtual void Touched(float volume, SoundClip? clip, string? rimPart)
    {
        PlayContact(volume, clip);
        GM?.resetDribleCounter();
    }

    /// <summary>A bounce on the floor, louder the faster the ball falls.</summary>
    protected virtual void Landed() => Touched(BounceVolume(rb.ImpactVelocity.Y), RandomDribble(), rimPart: null);

    /// <summary>Widens the drag bounds (the perk of a skin).</summary>
    public void powerIncrease()
    {
        minPower -= new Vector2(0.5f, 0.5f);
        maxPower += new Vector2(1.0f, 1.0f);
    }

    public void RenderLine(Vector3 start, Vector3 end) => lr?.SetPositions([start, end]);

    /// <summary>
    /// The drag line of the drag so far, from the press point towards the finger as far as the throw would
    /// go (it stops growing where the throw stops growing), styled by the share of full power it gives.
    /// </summary>
    protected void ShowDrag()
    {
        var drag = ClampedDrag(startPoint, currentPoint, minPower, maxPower);
        RenderLine(new Vector3(startPoint.X - drag.X, startPoint.Y - drag.Y, currentPoint.Z), startPoint);
        if (lr is not null) DragPower.Style(lr, DragPower.Share(drag, minPower, maxPower));
    }

    public void clearLineRend() => lr?.Clear();

    public void PlayStreakStar(float rate)
    {
        starsParticlesSettings.RateOverTime = rate;
        starsParticlesSettings.Play();
    }

    public void StopStreakStar() => starsParticlesSettings.Stop();

    public void changeMySkin(Picture? newImg) => selfImg.Picture = newImg;

    /// <summary>The press point minus the release point, each axis bounded on its own.</summary>
    public static Vector2 ClampedDrag(Vector3 start, Vector3 end, Vector2 min, Vector2 max)
        => new(Clamp(start.X - end.X, min.X, max.X), Clamp(start.Y - end.Y, min.Y, max.Y));

    /// <summary>Below the minimum gives the minimum; otherwise above the maximum gives the maximum.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <summary>Louder the faster the ball moves vertically: 0 at rest, 0.9 at 9 m/s.</summary>
    public static float BounceVolume(float verticalVelocity) => 1f - 1f / (MathF.Abs(verticalVelocity) + 1f);

    /// <summary>A pointer position as a world point, at the pointer depth.</summary>
    protected Vector3 PointerWorldPoint(Vector2 screen)
    {
        var w = cam.ScreenToWorld(screen);
        return new Vector3(w.X, w.Y, PointerDepth);
    }

    /// <summary>One of the bounce sounds, drawn at random.</summary>
    protected SoundClip? RandomDribble() => dribbles.Count == 0 ? null : dribbles[Scene.Random.Index(dribbles.Count)];

    /// <summary>Sets the ball's sound source to the clip and volume and plays it.</summary>
    protected void PlayContact(float volume, SoundClip? clip)
    {
        audio.Volume = volume;
        audio.Clip = clip;
        audio.Play();
    }
}
