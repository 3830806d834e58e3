namespace Swishmark.Match.Rules;

/// <summary>
/// When the power-ups come onto the court, by the score at a clock tick: the first freezer from a score
/// drawn at the start, the first basket changer from 30, the second from 52; and from which scores the
/// star, the freezer and the changers start to wander. Each first placement happens once a match. The
/// online match starts the first changer from 33 and places the second only in the flexible style.
/// </summary>
public sealed class PowerUpRules
{
    /// <summary>Score of the first freezer (drawn at the start from 45 to 50).</summary>
    public int FreezerFrom = 9999;
    public int FirstChangerFrom = 30;
    public int SecondChangerFrom = 52;
    public bool SecondChangerInAimedStyle = true;

    /// <summary>From this score a caught star comes back later and a star left alone pops.</summary>
    public int StarWandersFrom = 30;
    public int FreezerBlinksFrom = 55;
    public int FirstChangerWandersFrom = 42;
    public int SecondChangerWandersFrom = 72;

    public bool FreezerPlaced;
    public bool FirstChangerStarted;
    public bool SecondChangerStarted;

    /// <summary>What a clock tick brings onto the court; each is due only once.</summary>
    public (bool Freezer, bool FirstChanger, bool SecondChanger) Due(int score, bool aimedStyle)
    {
        var freezer = score >= FreezerFrom && !FreezerPlaced;
        if (freezer) FreezerPlaced = true;
        var first = score >= FirstChangerFrom && !FirstChangerStarted;
        if (first) FirstChangerStarted = true;
        var second = score >= SecondChangerFrom && !SecondChangerStarted && (SecondChangerInAimedStyle || !aimedStyle);
        if (second) SecondChangerStarted = true;
        return (freezer, first, second);
    }
}
