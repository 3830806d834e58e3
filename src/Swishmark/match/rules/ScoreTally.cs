namespace Swishmark.Match.Rules;

/// <summary>
/// The baskets (and stars) of the running match. Each kind of match keeps one for the whole class, so the
/// score outlives its match until the next one starts; the online match keeps its own, apart from this one.
/// </summary>
public sealed class ScoreTally
{
    public int Value;
}
