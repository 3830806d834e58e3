using System.Collections;
using System.Globalization;
using Swishmark.Platform.Audio;
using Swishmark.Platform.Routines;
using Swishmark.Platform.Ui;
using Swishmark.Profile;

namespace Swishmark.Match;

/// <summary>Which rules a mode's end follows.</summary>
public enum ModeGroup { Practice, FlexibleLeague, AimedLeague }

// The goal and its raise by penalties, win, loss, the end of practice, the rewards and the end panel.
public partial class game_manager
{
    public UiText? fameEndGameTMP;
    public UiText? coinsEndGameTMP;
    public UiText? trophiesEndGameTMP;
    public UiText? PenalitiesEndGameTMP;
    public UiText? streakCounterTmp;
    public UiText? streakBonusTmp;
    public SoundClip? longWistle;
    public SoundClip? longaplause;

    /// <summary>Raised once when the match has ended (after the rewards and the save).</summary>
    public event Action<game_manager>? MatchEnded;

    public ModeGroup Group => selectedN switch
    {
        2 when goalToReach > 0 => ModeGroup.FlexibleLeague,
        3 or 4 => ModeGroup.FlexibleLeague,
        5 when goalToReach > 0 => ModeGroup.AimedLeague,
        6 or 7 => ModeGroup.AimedLeague,
        _ => ModeGroup.Practice,
    };

    /// <summary>How much of the mode's goal each whole penalty adds.</summary>
    public double GoalRaiseFactor => selectedN switch { 2 => 0.05, 3 or 4 => 0.06, 5 => 0.10, 6 or 7 => 0.15, _ => 0 };

    /// <summary>The streak bonus: a longest streak of 12 multiplies the rewards by 1.12.</summary>
    public float OverallBonus => highestStreakCounter / 100f + 1f;

    /// <summary>Recomputes the goal from the mode's own goal when penalties (or misses) have raised it.</summary>
    public void ApplyGoalRaise()
    {
        var group = Group;
        var raise = group == ModeGroup.FlexibleLeague ? penalitiCount != 0
            : group == ModeGroup.AimedLeague && missedShots != 0;
        if (!raise) return;
        goalToReach = (int)Math.Truncate(GoalRaiseFactor * penalitiCount * originalGoalToReach + originalGoalToReach);
    }

    /// <summary>Every clock tick: reaching the goal in a league wins at once; then the power-up schedules.</summary>
    public void checkScore()
    {
        if (Group != ModeGroup.Practice)
        {
            ApplyGoalRaise();
            if (score >= goalToReach) winGame();
        }
        checkPowerUps();
    }

    /// <summary>The clock has run out: a league is won or lost, practice ends.</summary>
    public void checkScoreOrLose()
    {
        if (Group == ModeGroup.Practice)
        {
            practiceEnded();
            return;
        }
        ApplyGoalRaise();
        if (score < goalToReach) loseGame(); else winGame();
    }

    public void winGame()
    {
        var bonus = OverallBonus;
        gameIsWon = true;
        var m = modes[Math.Clamp(selectedN, 0, modes.Count - 1)];
        var p = penalitiCount;
        if (p == 0)
        {
            fame = (int)(bonus * m.amountOfFame_r) + additionalFameFromBall / 3;
            coins = additionalGoldFromGoldBall + (int)(bonus * m.amountOfCoins_r);
            trophies = (int)(bonus * m.amountOfTrophies_r);
        }
        else
        {
            // Each whole penalty takes a tenth of the mode's base reward before the bonus applies.
            fame = additionalFameFromBall / 3 + (int)(bonus * (float)(m.amountOfFame_r - Math.Truncate(m.amountOfFame_r * 0.1 * p)));
            coins = additionalGoldFromGoldBall + (int)((m.amountOfCoins_r - m.amountOfCoins_r * 0.1 * p) * bonus);
            trophies = (int)((m.amountOfTrophies_r - m.amountOfTrophies_r * 0.1 * p) * bonus);
        }
        Journal?.Add("win");
        givePlayerHisReward();
        gameOver(bonus);
    }

    public void loseGame()
    {
        var m = modes[Math.Clamp(selectedN, 0, modes.Count - 1)];
        fame = -m.amountOfFame_e;
        coins = -m.amountOfCoins_e;
        trophies = -m.amountOfTrophies_e;
        gameIsWon = false;
        Journal?.Add("loss");
        gameOver(1);
    }

    public void practiceEnded()
    {
        Scene.Clock.TimeScale = 1;
        var bonus = OverallBonus;
        var baseFame = (int)(bonus * (score / 5));
        var p = penalitiCount;
        var limit = selectedN == 0 ? 10 : 5;
        fame = p == 0 ? baseFame
            : p >= limit ? Math.Max(0, baseFame - 9)
            : baseFame - p <= 0 ? 0
            : baseFame - (int)p;
        gameIsWon = true;
        Journal?.Add("practice end");
        givePlayerHisReward();
        gameOver(bonus);
    }

    public void givePlayerHisReward()
    {
        PlayerStats.fame += fame;
        PlayerStats.bCoins += coins;
        PlayerStats.trophies += trophies;
    }

    public void gameOver(float overallBonus)
    {
        Scene.Clock.TimeScale = 1;
        if (gameEnded) return;
        GameOverUI?.SetActive(true);
        if (resultTMP is not null)
            resultTMP.Text = Group == ModeGroup.Practice ? "Time's up!" : gameIsWon ? "You won!" : "You lost";
        if (ActiveController is { } c)
        {
            c.Enabled = false;
            c.clearLineRend();
        }
        if (gameIsStatic) PlayerStats.maxStaticScore = Math.Max(PlayerStats.maxStaticScore, score);
        else PlayerStats.maxFlexScore = Math.Max(PlayerStats.maxFlexScore, score);
        evaluateDailyTasks();
        evaluateOneTimeTasks();
        CheckChallenges();
        basket?.SetActive(false);
        playerBall?.SetActive(false);
        if (sfxAudio is not null && longWistle is not null) sfxAudio.PlayOneShot(longWistle);
        if (score >= 5 && streakAudiSource is not null && longaplause is not null)
        {
            streakAudiSource.Clip = longaplause;
            streakAudiSource.Volume = 0.72f;
            streakAudiSource.Play();
        }
        StartRoutine(updateEndGameScoreBoard(overallBonus));
        gameEnded = true;
        HideAllPowerUps();
        Journal?.Add("end");
        SaveProfile();
        MatchEnded?.Invoke(this);
    }

    public void evaluateDailyTasks()
    {
        PlayerStats.starsCollected += starsCollected;
        PlayerStats.iceCollected = Math.Max(PlayerStats.iceCollected, snowCollected);
        PlayerStats.switchesCollected = Math.Max(PlayerStats.switchesCollected, overallChangers + overallChangers2);
    }

    public void evaluateOneTimeTasks()
    {
        PlayerStats.oneTimeTasks_Stars = Math.Max(PlayerStats.oneTimeTasks_Stars, starsCollected);
        PlayerStats.oneTimeTasks_Score = Math.Max(PlayerStats.oneTimeTasks_Score, score);
    }

    /// <summary>The end panel: penalties, streak and bonus, then the three rewards counting up over a second.</summary>
    public IEnumerator updateEndGameScoreBoard(float overallBonus)
    {
        yield return Wait.Seconds(0.6f);
        if (PenalitiesEndGameTMP is not null) PenalitiesEndGameTMP.Text = Math.Round(penalitiCount).ToString(CultureInfo.InvariantCulture);
        if (streakCounterTmp is not null) streakCounterTmp.Text = highestStreakCounter.ToString();
        if (streakBonusTmp is not null)
            streakBonusTmp.Text = gameIsWon ? "x" + GeneralNumber(overallBonus) : "0";
        float fameShown = 0, coinsShown = 0, trophiesShown = 0;
        for (var step = 0; step < 20; step++)
        {
            fameShown += fame / 10f;
            coinsShown += coins / 10f;
            trophiesShown += trophies / 10f;
            WriteCount(fameEndGameTMP, fameShown, fame);
            WriteCount(coinsEndGameTMP, coinsShown, coins);
            WriteCount(trophiesEndGameTMP, trophiesShown, trophies);
            yield return Wait.Seconds(0.1f);
        }
    }

    /// <summary>What a count-up label shows: a loss in full at once; a reached value as itself; else the rounded counter.</summary>
    public static string CountUpText(float counter, int value)
    {
        if (value < 0 || counter >= value) return value.ToString(CultureInfo.InvariantCulture);
        return Math.Round(counter).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Lets the challenge goals look at the updated counters.</summary>
    partial void CheckChallenges();

    /// <summary>Writes the profile to its file.</summary>
    partial void SaveProfile();

    private static void WriteCount(UiText? label, float counter, int value)
    {
        if (label is not null) label.Text = CountUpText(counter, value);
    }
}

public partial class game_manager
{
    /// <summary>The end panel's headline.</summary>
    public UiText? resultTMP;

    /// <summary>The end panel's retry: plays the same mode again.</summary>
    public void RequestRetry() => Scene.Director?.LoadAsync(Scene.Name);

    /// <summary>The challenge evaluator of the scene.</summary>
    public Meta.ChallengesWatcher? CW;

    partial void CheckChallenges() => CW?.checkForTasks();

    // A failure is logged and told; the rewards stay in the live profile and the next save writes them.
    partial void SaveProfile() => Ssystem.TrySave();
}
