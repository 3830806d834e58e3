using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;
using Swishmark.Match;

namespace Swishmark.Online.Match;

/// <summary>The online moving basket: the single-player one with a direction of its own, shared by the online match's moving baskets.</summary>
public class moveBasketMulti : moveBasket
{
    /// <summary>The direction of every online moving basket; kept from one online match to the next.</summary>
    public static new bool goingUp = true;

    public override bool GoingUp { get => goingUp; set => goingUp = value; }
}

/// <summary>The online moving basket's feelers: they turn and reset it as the single-player ones do.</summary>
public class dirChangerMulti : dirChangeDetector
{
}

/// <summary>
/// A star that counts itself when a ball enters it: only this device's own ball counts, so the copy of the
/// opponent's ball passing through it does nothing.
/// </summary>
public class powerupHitMulti : Component
{
    public muliPlayersGameManager? GM;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || GM is null) return;
        var own = other.GameObject.GetComponent<shootingMulti>() is { } flexible ? flexible.myBall
            : other.GameObject.GetComponent<staticShootingMulti>()?.myBall ?? false;
        if (own) GM.starHit();
    }
}

/// <summary>Tells whether the court item belongs to the room's creator (the device owning the manager's identity). No rule reads it.</summary>
public class hostStatChecker : Component
{
    public bool itemBelongsToHost;

    protected internal override void Start() => itemBelongsToHost = muliPlayersGameManager.GMInstance?.viewIsMine ?? false;
}
