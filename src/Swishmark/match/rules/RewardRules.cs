using Swishmark.Content;

namespace Swishmark.Match.Rules;

/// <summary>What a match's end shows and pays: fame, coins and trophies (negative after a loss).</summary>
public readonly record struct MatchResult(int Fame, int Coins, int Trophies);

/// <summary>
/// The rewards of a match's end. A win pays the mode's rewards times the streak bonus, a tenth less for
/// each whole penalty, plus the ball-skin extras; a loss shows the entry costs as lost; practice pays fame
/// for every five baskets less the penalties. The online match pays a win the same way, shows a loss the
/// same way, and pays nothing when its clock runs out (it shows the practice fame without adding it).
/// </summary>
public static class RewardRules
{
    /// <summary>The streak bonus: a longest streak of 12 multiplies the rewards by 1.12.</summary>
    public static float OverallBonus(int highestStreak) => highestStreak / 100f + 1f;

    public static MatchResult Win(singleModeBluePrint m, float bonus, float penalties, int fameFromBall, int goldFromBall)
    {
        var p = penalties;
        if (p == 0)
            return new((int)(bonus * m.amountOfFame_r) + fameFromBall / 3, goldFromBall + (int)(bonus * m.amountOfCoins_r),
                (int)(bonus * m.amountOfTrophies_r));
        // Each whole penalty takes a tenth of the mode's base reward before the bonus applies.
        return new(
            fameFromBall / 3 + (int)(bonus * (float)(m.amountOfFame_r - Math.Truncate(m.amountOfFame_r * 0.1 * p))),
            goldFromBall + (int)((m.amountOfCoins_r - m.amountOfCoins_r * 0.1 * p) * bonus),
            (int)((m.amountOfTrophies_r - m.amountOfTrophies_r * 0.1 * p) * bonus));
    }

    /// <summary>The entry costs, shown as lost; they were taken when the match started.</summary>
    public static MatchResult Loss(singleModeBluePrint m) => new(-m.amountOfFame_e, -m.amountOfCoins_e, -m.amountOfTrophies_e);

    /// <summary>Fame for every five baskets, times the bonus, less the penalties (at or over the limit: less 9).</summary>
    public static MatchResult Practice(int score, float bonus, float penalties, int penaltyLimit)
    {
        var baseFame = (int)(bonus * (score / 5));
        var p = penalties;
        var fame = p == 0 ? baseFame
            : p >= penaltyLimit ? Math.Max(0, baseFame - 9)
            : baseFame - p <= 0 ? 0
            : baseFame - (int)p;
        return new(fame, 0, 0);
    }
}
