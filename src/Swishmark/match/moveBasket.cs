using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match;

/// <summary>The moving basket: slides up or down at <see cref="speed"/> units a second.</summary>
public class moveBasket : Component
{
    public GameObject? basket;
    public int speed = 2;
    public MatchManager? GM;

    /// <summary>The shared direction of every moving basket; it is not reset between matches.</summary>
    public static bool goingUp = true;

    protected internal override void Start() => basket = GameObject;

    protected internal override void Update()
    {
        var t = (basket ?? GameObject).Transform;
        var dy = Scene.Clock.DeltaTime * speed * (GoingUp ? 1 : -1);
        t.Position += new Vector3(0, dy, 0);
    }

    /// <summary>The direction this kind of moving basket shares (the online match keeps its own).</summary>
    public virtual bool GoingUp { get => goingUp; set => goingUp = value; }

    public void changeDir() => GoingUp = !GoingUp;

    /// <summary>The basket left the court: it jumps to a new spot at once.</summary>
    public void basketOutOfBounds()
    {
        if (GM is { IsAlive: true } gm) gm.StartRoutine(gm.changeBasket());
    }
}

/// <summary>
/// A moving basket of a match played back from its replay: the direction it shares with the match's other moving
/// baskets is the match's own, starting where the recorded match's started, so a replay neither reads nor turns
/// the direction the game's own matches share.
/// </summary>
public sealed class ReplayedMoveBasket(ReplayedMoveBasket.Direction direction) : moveBasket
{
    /// <summary>One match's shared direction.</summary>
    public sealed class Direction(bool goingUp)
    {
        public bool GoingUp = goingUp;
    }

    public override bool GoingUp { get => direction.GoingUp; set => direction.GoingUp = value; }
}

/// <summary>Turns the moving basket round where it meets a direction area, and sends it back in from a "reset" area.</summary>
public class dirChangeDetector : Component
{
    public bool dirTriggerIsFloor;
    public moveBasket? basketS;

    protected internal override void OnTriggerEnter(Engine.Physics.Collider other)
    {
        if (basketS is null) return;
        if ((dirTriggerIsFloor && other.Tag == "changeDirection_fl") || (!dirTriggerIsFloor && other.Tag == "changeDirection_up"))
            basketS.changeDir();
        if (other.Tag == "reset") basketS.basketOutOfBounds();
    }
}
