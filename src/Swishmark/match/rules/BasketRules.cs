using Swishmark.Engine;

namespace Swishmark.Match.Rules;

/// <summary>What the moving basket does after a move, on its own.</summary>
public enum BasketPattern
{
    None,
    /// <summary>Turns round every 5 s.</summary>
    Reverse5,
    /// <summary>Turns round every 4 s.</summary>
    Reverse4,
    /// <summary>Turns round every 4 s and may vanish (a freeze does not hold it).</summary>
    Reverse4Vanish,
    /// <summary>Turns round every 4.5 s and may vanish unless frozen.</summary>
    Reverse45Vanish,
}

/// <summary>
/// Where the basket goes after a basket and how the moving basket behaves, by the score. Spots 0 to 3 are
/// the right-hand side, 4 and up the left; every move crosses to the other side. From 10 points the basket
/// moves, faster as the score grows, and from 16 it turns round and later vanishes on its own. The draws
/// come from the match's random source, in a fixed order. The online match plays it unchanged.
/// </summary>
public sealed class BasketRules(GameRandom random)
{
    /// <summary>The score from which the basket moves.</summary>
    public const int MovingFrom = 10;

    /// <summary>The relocation needs this many spots (indices up to 6 are drawn before 10 points).</summary>
    public const int SpotsNeeded = 7;

    /// <summary>The new spot among <paramref name="spots"/>, on the other side.</summary>
    public int NextSpot(int score, bool onTheRight, int spots)
    {
        var n = spots;
        if (onTheRight)
            return score <= 5 ? random.Range(4, n - 2) : score <= 9 ? random.Range(6, n - 1) : random.Range(4, n - 1);
        return score <= 5 ? random.Range(0, 2) : score <= 9 ? random.Range(2, 3) : random.Range(0, 3);
    }

    /// <summary>The moving basket's speed: a quarter of the score, from 2 to 7.</summary>
    public static int Speed(int score) => Math.Clamp(score / 4, 2, 7);

    /// <summary>What the basket does after a move at this score (from 11 points); it was on the right before the move.</summary>
    public BasketPattern PatternAfterMove(int score, bool wasOnTheRight) => score switch
    {
        <= 15 => BasketPattern.None,
        <= 21 => random.Range(0, 9) <= (wasOnTheRight ? 3 : 2) ? BasketPattern.Reverse5 : BasketPattern.None,
        <= 27 => BasketPattern.Reverse4,
        <= 37 => random.Range(0, 9) >= 7 ? BasketPattern.Reverse4 : BasketPattern.Reverse4Vanish,
        _ => BasketPattern.Reverse45Vanish,
    };

    /// <summary>A vanishing pattern's draw, made at a turn and read 2 s later by <see cref="Vanishes"/>.</summary>
    public int VanishDraw() => random.Range(0, 2);

    /// <summary>Whether the basket vanishes: one draw in three, or two in three unless frozen.</summary>
    public static bool Vanishes(BasketPattern pattern, int draw, bool frozen) =>
        pattern == BasketPattern.Reverse45Vanish ? draw is 1 or 2 && !frozen : draw == 0;
}
