using Swishmark.Content;

namespace Swishmark.Match.Rules;

/// <summary>
/// The goal of a league and how penalties raise it. The goal in force is always worked out again from the
/// mode's own goal, never compounded. Here each whole penalty adds the mode's share of its goal (for
/// example 6 % of 20); the online match hands in its own growth instead: a fixed amount per penalty that
/// steps up with the count.
/// </summary>
public sealed class GoalRules
{
    /// <summary>The goal in force for the penalties so far, from the mode's own goal; null leaves the goal as it is.</summary>
    public delegate int? Growth(PenaltyRules penalties, int originalGoal);

    /// <summary>The mode's goal before penalties; 0 or below means no goal.</summary>
    public int Original;
    /// <summary>The goal in force.</summary>
    public int Goal;

    public Growth GrowthRule = NoGrowth;

    public static int? NoGrowth(PenaltyRules penalties, int originalGoal) => null;

    /// <summary>
    /// Each whole penalty adds <see cref="singleModeBluePrint.GoalRaisePerPenalty"/> of the goal: from the
    /// first penalty in the flexible style, from the first miss in the aimed one.
    /// </summary>
    public static Growth ShareOfGoal(singleModeBluePrint mode) => (penalties, original) =>
    {
        var raised = mode.IsAimed ? penalties.Misses != 0 : penalties.Count != 0;
        if (!raised) return null;
        return (int)Math.Truncate(mode.GoalRaisePerPenalty * penalties.Count * original + original);
    };

    /// <summary>
    /// The online growth: a fixed amount per penalty. Free throws, from the first penalty: half a basket per
    /// penalty, and from 10 penalties 1.25 for every one of them. Aimed throws, from the first miss: 0.2 per
    /// penalty, rising with the misses to 0.3 (from 10), 0.45 (from 20) and 0.6 (from 30).
    /// </summary>
    public static Growth FixedPerPenalty(bool aimed) => (penalties, original) =>
    {
        double per;
        if (aimed)
        {
            if (penalties.Misses == 0) return null;
            per = penalties.Misses < 10 ? 0.2 : penalties.Misses < 20 ? 0.3 : penalties.Misses < 30 ? 0.45 : 0.6;
        }
        else
        {
            if (penalties.Count == 0) return null;
            per = penalties.Count < 10 ? 0.5 : 1.25;
        }
        return (int)Math.Truncate(original + (double)penalties.Count * per);
    };

    public void Start(int goal) => Original = Goal = goal;

    public void Apply(PenaltyRules penalties)
    {
        if (GrowthRule(penalties, Original) is { } goal) Goal = goal;
    }

    public bool IsReached(int score) => score >= Goal;
}
