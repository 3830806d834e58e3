using System.Numerics;

namespace Swishmark.Content;

/// <summary>A ball's record: what the shop shows and how it throws.</summary>
public sealed class ballAttribs
{
    public string ballName = "";
    /// <summary>Price in trophies.</summary>
    public int ballPrice;
    public string ballDescription = "";
    /// <summary>True for a ball of the aimed style.</summary>
    public bool isStaticBall;
    /// <summary>Strength multiplier of a throw.</summary>
    public float ballPower;
    /// <summary>Per-axis lower bound of the drag vector.</summary>
    public Vector2 minPower;
    /// <summary>Per-axis upper bound of the drag vector.</summary>
    public Vector2 maxPower;
    /// <summary>Number of points of the aimed style's guide line.</summary>
    public int ballRange;
}

/// <summary>A single-player mode: what it costs to enter, what a win pays, its clock bonus and its goal.</summary>
public sealed class singleModeBluePrint
{
    public string modeName = "";
    public string modeDescription = "";
    public bool fame_e;
    public int amountOfFame_e;
    public bool coins_e;
    public int amountOfCoins_e;
    public bool trophies_e;
    public int amountOfTrophies_e;
    public bool fame_r;
    public int amountOfFame_r;
    public bool coins_r;
    public int amountOfCoins_r;
    public bool trophies_r;
    public int amountOfTrophies_r;
    /// <summary>Seconds added to the clock per basket.</summary>
    public int additionalTime;
    /// <summary>The score to reach; 0 for no goal.</summary>
    public int goalToReach;
}

/// <summary>A place on the court: a position, a rotation in degrees and whether things placed there face the other way.</summary>
public readonly record struct Spot(Vector2 Position, float Rotation = 0, bool Mirrored = false);

/// <summary>A shop item that is bought with coins (a ball skin or a court).</summary>
public sealed record ShopItem(int Id, string Name, int Price, string Description);
