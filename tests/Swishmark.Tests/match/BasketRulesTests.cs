using Swishmark.Engine;
using Swishmark.Match.Rules;

namespace Swishmark.Tests.Match;

/// <summary>Where the basket jumps and what the moving basket does on its own, drawn many times from a fixed seed.</summary>
public sealed class BasketRulesTests
{
    private const int Spots = 9;
    private const int Draws = 2000;

    [Theory]
    // score, basket on the right before the jump: the lowest and highest spot it may land on
    [InlineData(0, true, 4, Spots - 2)]
    [InlineData(5, true, 4, Spots - 2)]
    [InlineData(6, true, 6, Spots - 1)]
    [InlineData(9, true, 6, Spots - 1)]
    [InlineData(10, true, 4, Spots - 1)]
    [InlineData(40, true, 4, Spots - 1)]
    [InlineData(0, false, 0, 2)]
    [InlineData(5, false, 0, 2)]
    [InlineData(6, false, 2, 3)]
    [InlineData(9, false, 2, 3)]
    [InlineData(10, false, 0, 3)]
    [InlineData(40, false, 0, 3)]
    public void The_basket_jumps_to_any_spot_of_the_other_sides_range_for_the_score(int score, bool onTheRight, int lowest, int highest)
    {
        var rules = new BasketRules(new GameRandom(5));

        var drawn = Enumerable.Range(0, Draws).Select(_ => rules.NextSpot(score, onTheRight, Spots)).ToHashSet();

        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), drawn.Order());
    }

    [Theory]
    // score, basket on the right before the move; the pattern that may follow, the share of moves it follows
    // (the others get none, or turn every 4 s and may vanish from 28 points)
    [InlineData(11, true, BasketPattern.None, 1.0)]
    [InlineData(15, false, BasketPattern.None, 1.0)]
    [InlineData(16, true, BasketPattern.Reverse5, 0.4)]
    [InlineData(21, true, BasketPattern.Reverse5, 0.4)]
    [InlineData(16, false, BasketPattern.Reverse5, 0.3)]
    [InlineData(21, false, BasketPattern.Reverse5, 0.3)]
    [InlineData(22, true, BasketPattern.Reverse4, 1.0)]
    [InlineData(27, false, BasketPattern.Reverse4, 1.0)]
    [InlineData(28, true, BasketPattern.Reverse4, 0.3)]
    [InlineData(37, false, BasketPattern.Reverse4, 0.3)]
    [InlineData(38, true, BasketPattern.Reverse45Vanish, 1.0)]
    [InlineData(90, false, BasketPattern.Reverse45Vanish, 1.0)]
    public void A_move_brings_the_pattern_of_its_score(int score, bool wasOnTheRight, BasketPattern pattern, double share)
    {
        var rules = new BasketRules(new GameRandom(11));
        var other = score >= 28 ? BasketPattern.Reverse4Vanish : BasketPattern.None;

        var drawn = Enumerable.Range(0, Draws).Select(_ => rules.PatternAfterMove(score, wasOnTheRight)).ToList();

        Assert.Equal(share == 1.0 ? [pattern] : new[] { pattern, other }.Order(), drawn.Distinct().Order());
        Assert.InRange(drawn.Count(p => p == pattern) / (double)Draws, share - 0.04, share + 0.04);
    }

    [Theory]
    // pattern, the draw (0 to 2), frozen: whether the basket vanishes
    [InlineData(BasketPattern.Reverse4Vanish, 0, false, true)]
    [InlineData(BasketPattern.Reverse4Vanish, 0, true, true)]   // a freeze does not hold it
    [InlineData(BasketPattern.Reverse4Vanish, 1, false, false)]
    [InlineData(BasketPattern.Reverse4Vanish, 2, false, false)]
    [InlineData(BasketPattern.Reverse45Vanish, 0, false, false)]
    [InlineData(BasketPattern.Reverse45Vanish, 1, false, true)]
    [InlineData(BasketPattern.Reverse45Vanish, 2, false, true)]
    [InlineData(BasketPattern.Reverse45Vanish, 1, true, false)]
    [InlineData(BasketPattern.Reverse45Vanish, 2, true, false)]
    public void A_vanishing_pattern_vanishes_on_its_own_draws(BasketPattern pattern, int draw, bool frozen, bool vanishes) =>
        Assert.Equal(vanishes, BasketRules.Vanishes(pattern, draw, frozen));

    [Fact]
    public void The_vanishing_draw_is_one_of_three()
    {
        var rules = new BasketRules(new GameRandom(3));
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 300).Select(_ => rules.VanishDraw()).Distinct().Order());
    }
}
