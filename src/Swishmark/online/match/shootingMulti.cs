using Swishmark.Engine.Drawing;
using Swishmark.Engine.Physics;
using Swishmark.Match;
using Swishmark.Online.Rooms;

namespace Swishmark.Online.Match;

/// <summary>
/// What both online balls add to their single-player twins: whether this is the device's own ball, its
/// room identity, and its natural colours. Only the own ball (owned here) takes the pointer; the copy of the
/// opponent's ball has no body and touches nothing, so it only shows where the opponent's ball is.
/// </summary>
internal static class OnlineBall
{
    /// <summary>The picture's natural colours, given to the own ball.</summary>
    public static readonly Color HostColor = Color.FromFloats(1f, 1f, 1f, 1f);

    /// <summary>The ball's identity in the room and whether this device owns it (a ball made without a room is its maker's).</summary>
    public static (NetworkIdentity? Identity, bool Owned) Identity(shooting ball, bool myBall) =>
        ball.GetComponent<NetworkTransform>() is { } view ? (view.Identity, view.IsMine) : (null, myBall);

    /// <summary>The power-up tags the online ball catches itself; true when the tag was one of them.</summary>
    public static bool CatchPowerUp(MatchManager? gm, string tag)
    {
        switch (tag)
        {
            case "star": gm?.starHit(); return true;
            case "snow": gm?.stopBasketFromDisapearing(); return true;
            case "switcher1": gm?.basketChanger(); return true;
            case "switcher2": gm?.basketChanger2(); return true;
            default: return false;
        }
    }
}

/// <summary>The online flexible ball: the single-player one, acting for the own ball only, and catching the court's power-ups itself.</summary>
public class shootingMulti : shooting
{
    public Color hostColor = OnlineBall.HostColor;
    public NetworkIdentity? PV;
    /// <summary>True only on this device's own ball (set by the match manager).</summary>
    public bool myBall;
    private bool owned;

    protected internal override void Start()
    {
        base.Start();
        (PV, owned) = OnlineBall.Identity(this, myBall);
        GM ??= muliPlayersGameManager.GMInstance;
    }

    protected internal override void Update()
    {
        if (owned && myBall) base.Update();
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!myBall) return;
        if (OnlineBall.CatchPowerUp(GM, other.Tag)) GM?.Journal?.Add(MatchJournal.ContactLine(other.Tag));
        else base.OnTriggerEnter(other);
    }

    /// <summary>The own ball in its natural colours (the copy keeps the template's tint).</summary>
    public void ajustMyBallCollor() => selfImg.Color = hostColor;
}

/// <summary>The online aimed ball: the single-player one, acting for the own ball only, and catching the court's power-ups itself.</summary>
public class staticShootingMulti : staticShooting
{
    public Color hostColor = OnlineBall.HostColor;
    public NetworkIdentity? PV;
    public bool myBall;
    private bool owned;

    protected internal override void Start()
    {
        base.Start();
        (PV, owned) = OnlineBall.Identity(this, myBall);
        GM ??= muliPlayersGameManager.GMInstance;
    }

    protected internal override void Update()
    {
        if (owned && myBall) base.Update();
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (!myBall) return;
        if (OnlineBall.CatchPowerUp(GM, other.Tag)) GM?.Journal?.Add(MatchJournal.ContactLine(other.Tag));
        else base.OnTriggerEnter(other);
    }

    public void ajustMyBallCollor() => selfImg.Color = hostColor;
}
