using Swishmark.Match.Rules;

namespace Swishmark.Tests.Match;

public class PowerUpRulesTests
{
    [Theory]
    // first changer from, second changer in the aimed style, aimed match, score: first changer due, second due
    [InlineData(30, true, true, 60, true, true)]
    [InlineData(30, true, false, 31, true, false)]
    [InlineData(33, false, true, 60, true, false)]
    [InlineData(33, false, false, 60, true, true)]
    [InlineData(33, false, false, 32, false, false)]
    public void The_changers_come_by_the_score_and_the_settings(int firstFrom, bool secondInAimed, bool aimed, int score,
        bool first, bool second)
    {
        var rules = new PowerUpRules { FirstChangerFrom = firstFrom, SecondChangerInAimedStyle = secondInAimed };

        var due = rules.Due(score, aimed);

        Assert.Equal((first, second), (due.FirstChanger, due.SecondChanger));
    }

    [Theory]
    // aimed match, score: first changer due, second due (a single-player match in either style)
    [InlineData(false, 29, false, false)]
    [InlineData(false, 30, true, false)]
    [InlineData(true, 30, true, false)]
    [InlineData(false, 51, true, false)]
    [InlineData(false, 52, true, true)]
    [InlineData(true, 52, true, true)]
    public void A_single_player_match_brings_the_changers_at_30_and_52_points_in_either_style(bool aimed, int score, bool first, bool second)
    {
        var due = new PowerUpRules().Due(score, aimed);

        Assert.Equal((first, second), (due.FirstChanger, due.SecondChanger));
    }

    [Fact]
    public void Each_first_placement_comes_once_a_match()
    {
        var rules = new PowerUpRules { FreezerFrom = 45 };

        Assert.Equal((true, true, true), rules.Due(60, aimedStyle: false));
        Assert.Equal((false, false, false), rules.Due(61, aimedStyle: false));
    }
}
