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

    /// <summary>The voucher tier (1 to 3) that buys the ball; 0 for a starting ball, which is never sold.</summary>
    public int VoucherTier { get; init; }

    /// <summary>A starting ball: owned from the start and never sold.</summary>
    public bool IsStartingBall => VoucherTier == 0;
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

    // What the match needs to know of the mode beyond its numbers.

    /// <summary>The aimed style (the ball waits on its spot); otherwise the flexible style.</summary>
    public bool IsAimed { get; init; }
    /// <summary>A practice mode: no goal, fame for the score, and no ball-skin sudden win.</summary>
    public bool IsPractice { get; init; }
    /// <summary>Whether the flexible dribble rule runs (every flexible mode of the catalog).</summary>
    public bool HasDribbleRule { get; init; }
    /// <summary>Misses that make one whole penalty in this mode; null leaves the match's default.</summary>
    public float? MissesPerPenalty { get; init; }
    /// <summary>How much of the goal each whole penalty adds in a league.</summary>
    public double GoalRaisePerPenalty { get; init; }
    /// <summary>Shows the drag hint and explains a broken rule in a tip (the practice modes).</summary>
    public bool ShowsHints { get; init; }
    /// <summary>In practice: the penalties from which the fame is cut by 9 at once.</summary>
    public int PracticePenaltyLimit { get; init; } = 5;
}

/// <summary>A place on the court: a position, a rotation in degrees and whether things placed there face the other way.</summary>
public readonly record struct Spot(Vector2 Position, float Rotation = 0, bool Mirrored = false);

/// <summary>A shop item that is bought with coins (a ball skin or a court).</summary>
public record ShopItem(int Id, string Name, int Price, string Description);

/// <summary>What a ball skin does in a match beyond its look.</summary>
public enum SkinPerk
{
    None,
    /// <summary>Any basket of a league may win the match at once (5 chances in 100).</summary>
    SuddenWin,
    /// <summary>Every basket adds a coin to a win.</summary>
    GoldPerBasket,
    /// <summary>Every basket earns a fame point; a third of them joins a win.</summary>
    FamePerBasket,
    /// <summary>The ball's drag bounds widen once.</summary>
    WiderDrag,
}

/// <summary>A ball skin: a shop item with its perk.</summary>
public sealed record SkinRecord(int Id, string Name, int Price, string Description, SkinPerk Perk = SkinPerk.None)
    : ShopItem(Id, Name, Price, Description);

/// <summary>
/// A court: a shop item with what it changes in a match: seconds added to the match's clock, and where a
/// value is given, the seconds between dribbles and the misses per penalty (otherwise the match's own:
/// 5 s and the mode's misses).
/// </summary>
public sealed record CourtRecord(int Id, string Name, int Price, string Description, int ExtraSeconds = 0,
    float? DribbleSeconds = null, float? MissesPerPenalty = null, int StartingStreak = 0)
    : ShopItem(Id, Name, Price, Description);
