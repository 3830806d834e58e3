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

    public void Start(int goal) => Original = Goal = goal;

    public void Apply(PenaltyRules penalties)
    {
        if (GrowthRule(penalties, Original) is { } goal) Goal = goal;
    }

    public bool IsReached(int score) => score >= Goal;
}
