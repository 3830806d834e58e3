namespace Swishmark.Match.Rules;

/// <summary>
/// The penalties of a match: whole ones for dribble faults, and a part of one for every miss of the aimed
/// ball (<see cref="AllowedMisses"/> misses make a whole). A card shows each: yellow while the count has a
/// fractional part, red when it is whole. The mode and the court set the misses per penalty; online an
/// aimed-throw room allows 5 on every court.
/// </summary>
public sealed class PenaltyRules
{
    /// <summary>Penalties so far (fractional with misses).</summary>
    public float Count;
    /// <summary>Misses registered so far.</summary>
    public float Misses;
    /// <summary>Misses that make one whole penalty.</summary>
    public float AllowedMisses = 4;

    public void AddWhole() => Count += 1;

    public void AddMiss()
    {
        Misses += 1;
        Count = Misses / AllowedMisses;
    }

    /// <summary>Whether the card to show is yellow: the count has a fractional part.</summary>
    public bool IsPartial => Count % 1 != 0;
}
