using Swishmark.Engine;
using Swishmark.Profile;

namespace Swishmark.Match;

/// <summary>
/// Marks the challenge goals reached at the end of a match, after the match manager has updated the
/// profile's counters. It only ever moves a task from open (0) to reached (1); claiming is the challenges
/// panel's job.
/// </summary>
public partial class ChallengesWatcher
{
    /// <summary>Evaluates every daily and one-time goal, then saves the profile, whether or not anything changed.</summary>
    public void checkForTasks()
    {
        MarkReachedGoals();
        Ssystem.TrySave();
    }

    /// <summary>Evaluates every daily and one-time goal without saving: a match's end saves once, after it.</summary>
    public void MarkReachedGoals()
    {
        checkFordailyTasksCompletion();
        checkOneTimeTask();
    }

    public void checkFordailyTasksCompletion()
    {
        for (var id = 0; id < ChallengeGoals.dailyTasks.Count; id++)
            checkTask(id, ChallengeGoals.dailyTasks[id].counter, ChallengeGoals.dailyTasks[id].goal);
    }

    public void checkOneTimeTask()
    {
        for (var id = 0; id < ChallengeGoals.oneTimeTasks.Count; id++)
            checkOnetimeTask(id, ChallengeGoals.oneTimeTasks[id].counter, ChallengeGoals.oneTimeTasks[id].goal);
    }

    /// <summary>Marks daily task <paramref name="taskID"/> reached if its counter has met the goal. Does not save.</summary>
    public void checkTask(int taskID, int points, float factor) =>
        MarkIfReached(PlayerStats.claimedDailyTasks, taskID, points, factor);

    /// <summary>Marks one-time task <paramref name="taskID"/> reached if its counter has met the goal. Does not save.</summary>
    public void checkOnetimeTask(int taskID, int points, float factor) =>
        MarkIfReached(PlayerStats.claimedOneTimeTasks, taskID, points, factor);

    private static void MarkIfReached(int[] states, int taskID, int points, float factor)
    {
        if (points / factor < 1) return;
        // A reached or claimed task keeps its state: states never move back.
        if (states[taskID] != 0) return;
        states[taskID] = 1;
        Log.Write("goal unloced for " + taskID);
    }
}
