namespace Swishmark.Rooms.Protocol;

/// <summary>
/// What one match of a board's kind can be: how long it can last and what it can score and pay, from the
/// game's mode records and match rules (a test holds these facts to the game's own). A result beyond them
/// cannot have been played and is refused.
/// <para>
/// Points: a counted basket closes the scoring gate for <see cref="SecondsBetweenBaskets"/>, and a caught star
/// comes back <see cref="SecondsBetweenStars"/> later at the soonest, so a match of s seconds scores at most
/// s / 2 + s / 3.5 points, plus one basket and one star at once.
/// </para>
/// <para>
/// Length: the clock starts at the match's seconds plus the court's (at most <see cref="LongestCourtSeconds"/>).
/// Where a basket adds no time, that is the match. Where it adds a seconds with a below the gate's 2, the clock
/// still runs down: a match of D seconds has at most D / 2 + 1 baskets, so D is at most (T + a) / (1 - a / 2).
/// Where a basket adds 2 seconds or more it pays for the gate's time, and a perfect player could in principle
/// keep the clock going until the league's goal ends the match; there the bound is a rule of ours,
/// <see cref="KeptAliveSeconds"/>, many times the longest clock's start. Every length has
/// <see cref="SlackSeconds"/> on top for the frames around the clock's start and end.
/// </para>
/// <para>
/// Fame: practice pays the streak bonus times a fifth of the score, a league's or an online win the bonus times
/// the mode's fame plus a third of the baskets a fame skin counted (a loss pays none); the bonus is 1 + the longest streak / 100, and the longest streak
/// is at most the score plus the court's starting streak (at most <see cref="LongestStartingStreak"/>).
/// </para>
/// </summary>
public sealed record MatchLimit(string Board, int ClockSeconds, int SecondsPerBasket, int FameForWin, int FewestPoints)
{
    /// <summary>The longest the match can last, in game seconds from its clock's start.</summary>
    public double LongestSeconds
    {
        get
        {
            double start = ClockSeconds + MatchLimits.LongestCourtSeconds;
            var a = (double)SecondsPerBasket;
            double longest = a == 0 ? start
                : a < MatchLimits.SecondsBetweenBaskets ? (start + a) / (1 - a / MatchLimits.SecondsBetweenBaskets)
                : MatchLimits.KeptAliveSeconds;
            return longest + MatchLimits.SlackSeconds;
        }
    }

    /// <summary>The most points a match of <paramref name="seconds"/> can score.</summary>
    public static int MostPoints(double seconds) => seconds < 0 ? 0
        : (int)Math.Floor(seconds / MatchLimits.SecondsBetweenBaskets) + 1 + (int)Math.Floor(seconds / MatchLimits.SecondsBetweenStars) + 1;

    /// <summary>The most points one match can score at all.</summary>
    public int BestScore => MostPoints(LongestSeconds);

    /// <summary>The most fame a match that scored <paramref name="score"/> can pay: a win's where the board's matches are won, else practice's.</summary>
    public int MostFame(int score)
    {
        var bonus = 1 + (score + MatchLimits.LongestStartingStreak) / 100.0;
        return FameForWin > 0 ? (int)Math.Floor(bonus * FameForWin) + score / 3 : (int)Math.Floor(bonus * (score / 5));
    }

    /// <summary>Null when a match of this kind can end so; otherwise why it cannot, as a sentence.</summary>
    public string? Problem(int score, double seconds, int fame)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return "The match's length is not a number of seconds.";
        if (seconds > LongestSeconds) return $"A match on {Board} lasts at most {LongestSeconds:0} seconds, not {seconds:0.#}.";
        if (score < FewestPoints) return $"A result on {Board} needs at least {FewestPoints} points.";
        if (score < 0 || score > MostPoints(seconds)) return $"A match of {seconds:0.#} seconds scores at most {MostPoints(seconds)} points, not {score}.";
        if (fame < 0 || fame > MostFame(score)) return $"A match that scored {score} pays at most {MostFame(score)} fame, not {fame}.";
        return null;
    }
}

/// <summary>The limits of each board a match is posted for, and the rule facts they rest on.</summary>
public static class MatchLimits
{
    /// <summary>The scoring gate: a counted basket closes it for this long.</summary>
    public const double SecondsBetweenBaskets = 2;

    /// <summary>The soonest a caught star comes back.</summary>
    public const double SecondsBetweenStars = 3.5;

    /// <summary>The most seconds a court adds to the clock.</summary>
    public const int LongestCourtSeconds = 15;

    /// <summary>The longest streak a court starts a match on.</summary>
    public const int LongestStartingStreak = 3;

    /// <summary>The clock's start of a single-player match and of an online match, before the court's seconds.</summary>
    public const int MatchClockSeconds = 60, OnlineClockSeconds = 200;

    /// <summary>Our bound on a match whose baskets pay for the time they take: ten minutes.</summary>
    public const double KeptAliveSeconds = 600;

    public const double SlackSeconds = 5;

    /// <summary>By board: the eight modes (seconds a basket adds, fame a win pays), then an online win (the lower of the two rooms' goals).</summary>
    public static IReadOnlyList<MatchLimit> All { get; } =
    [
        new(ScoreBoards.Mode(0), MatchClockSeconds, 0, 0, 0),
        new(ScoreBoards.Mode(1), MatchClockSeconds, 0, 0, 0),
        new(ScoreBoards.Mode(2), MatchClockSeconds, 2, 10, 0),
        new(ScoreBoards.Mode(3), MatchClockSeconds, 2, 25, 0),
        new(ScoreBoards.Mode(4), MatchClockSeconds, 1, 60, 0),
        new(ScoreBoards.Mode(5), MatchClockSeconds, 3, 12, 0),
        new(ScoreBoards.Mode(6), MatchClockSeconds, 2, 30, 0),
        new(ScoreBoards.Mode(7), MatchClockSeconds, 2, 70, 0),
        new(ScoreBoards.Online, OnlineClockSeconds, 0, 30, 15),
    ];

    /// <summary>The limits of a board a match is posted for, or null for any other name.</summary>
    public static MatchLimit? Of(string board) => All.FirstOrDefault(l => l.Board == board);
}
