using Swishmark.Engine;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match;

/// <summary>A power-up on the court: when the ball ("Player") touches it, it tells the match manager.</summary>
public abstract class PowerUpContact : Component
{
    public MatchManager? GM;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player" && GM is { } gm) Caught(gm);
    }

    protected abstract void Caught(MatchManager gm);
}

/// <summary>The bonus star: caught by the ball, it is worth a point.</summary>
public class powerupHit : PowerUpContact
{
    protected override void Caught(MatchManager gm) => gm.starHit();
}

/// <summary>The freezer: caught by the ball, it stops the moving basket.</summary>
public class freezerHit : PowerUpContact
{
    protected override void Caught(MatchManager gm)
    {
        Log.Write("freezing");
        gm.stopBasketFromDisapearing();
    }
}

/// <summary>The first basket changer: caught by the ball, the basket jumps.</summary>
public class basketChangerHit : PowerUpContact
{
    protected override void Caught(MatchManager gm)
    {
        Log.Write("freezing");
        gm.basketChanger();
    }
}

/// <summary>The second basket changer: caught by the ball, the basket jumps.</summary>
public class basketChanger2 : PowerUpContact
{
    protected override void Caught(MatchManager gm) => gm.basketChanger2();
}
