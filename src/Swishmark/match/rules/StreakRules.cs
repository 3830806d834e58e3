namespace Swishmark.Match.Rules;

/// <summary>A streak level: its banner, its names in the two styles, and which star rate it shows.</summary>
public sealed record StreakLevel(string Banner, string FlexibleName, string AimedName, int StarRateIndex)
{
    /// <summary>The levels from 3 baskets on; below 3 there is no level.</summary>
    public static StreakLevel? For(int streak) => streak switch
    {
        <= 2 => null,
        <= 5 => new("Good Job!", "Good!", "Good", 0),
        <= 9 => new("On Fire!", "Fired up!", "Fired up", 1),
        <= 14 => new("Excellent!", "Excellent!", "Excellent!", 2),
        <= 19 => new("Amazing!", "Amazing!", "Amazing!", 2),
        _ => new("Incredible!", "Incredible!", "Incredible!", 3),
    };

    /// <summary>10, 15, and every multiple of 5 from 20 sound the air horn.</summary>
    public static bool IsMilestone(int streak) => streak is 10 or 15 || (streak >= 20 && streak % 5 == 0);
}

/// <summary>
/// Streaks of baskets and the throws since the last basket. A basket lengthens the streak; the sixth
/// flexible release without a basket and every penalty card end it. <see cref="Check"/> says what the
/// display celebrates: a level from 3 baskets on, the end of a celebrated streak below 3.
/// The online match plays it unchanged.
/// </summary>
public sealed class StreakRules
{
    /// <summary>Baskets in the current streak.</summary>
    public int Count;
    /// <summary>The longest streak of the match; it only grows.</summary>
    public int Highest;
    /// <summary>Releases since the last basket.</summary>
    public int Attempts;
    /// <summary>A streak of 3 or more is being celebrated.</summary>
    public bool Celebrating;
    /// <summary>Releases without a basket that end a streak.</summary>
    public int AttemptsBeforeLosing = 6;

    /// <summary>A level is reached or repeated: its banner, names and stars; milestone when the air horn sounds.</summary>
    public event Action<StreakLevel, bool>? Celebrated;
    /// <summary>Below 3: no level. True when a celebrated streak was just lost.</summary>
    public event Action<bool>? Cleared;

    public void Basket()
    {
        Attempts = 0;
        Count += 1;
        if (Count > Highest) Highest = Count;
    }

    /// <summary>A flexible release; true when it ended the streak.</summary>
    public bool Throw()
    {
        Attempts += 1;
        if (Attempts != AttemptsBeforeLosing) return false;
        Count = 0;
        Attempts = 0;
        return true;
    }

    /// <summary>Tells the display where the streak stands.</summary>
    public void Check()
    {
        if (StreakLevel.For(Count) is not { } level)
        {
            var lost = Celebrating;
            Celebrating = false;
            Cleared?.Invoke(lost);
            return;
        }
        Celebrating = true;
        Celebrated?.Invoke(level, StreakLevel.IsMilestone(Count));
    }

    /// <summary>How many streak balls are shown: one for each throw left before the streak is lost.</summary>
    public int BallsLeft(int attempts) => AttemptsBeforeLosing - attempts;
}
