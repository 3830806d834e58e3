using Swishmark.Platform;
using Swishmark.Platform.Physics;
using Swishmark.Platform.Scenes;

namespace Swishmark.Match;

/// <summary>The bonus star: caught by the ball, it is worth a point.</summary>
public class powerupHit : Component
{
    public game_manager? GM;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") GM?.starHit();
    }
}

/// <summary>The freezer: caught by the ball, it stops the moving basket.</summary>
public class freezerHit : Component
{
    public game_manager? GM;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        Log.Write("freezing");
        GM?.stopBasketFromDisapearing();
    }
}

/// <summary>The first basket changer: caught by the ball, the basket jumps.</summary>
public class basketChangerHit : Component
{
    public game_manager? GM;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player") return;
        Log.Write("freezing");
        GM?.basketChanger();
    }
}

/// <summary>The second basket changer: caught by the ball, the basket jumps.</summary>
public class basketChanger2 : Component
{
    public game_manager? GM;

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") GM?.basketChanger2();
    }
}
