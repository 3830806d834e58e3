using System.Collections;
using Swishmark.Match.Rules;
using Swishmark.Profile;

namespace Swishmark.Match;

/// <summary>Which rules a mode's end follows.</summary>
public enum ModeGroup { Practice, FlexibleLeague, AimedLeague }

// The goal and its raise by penalties, win, loss, the end of practice, the rewards and the end panel.
public abstract partial class MatchManager
{
    /// <summary>Raised once when the match has ended (after the rewards and the save).</summary>
    public event Action<MatchManager>? MatchEnded;

    /// <summary>Game seconds from the clock's first tick to the end; 0 until the match has ended.</summary>
    public double PlayedSeconds { get; private set; }

    // When the clock's first tick came, in game time; below 0 until it has.
    private double clockStartedAt = -1;

    /// <summary>Marks the clock's start, once: its first tick.</summary>
    protected void ClockStarted()
    {
        if (clockStartedAt < 0) clockStartedAt = Scene.Clock.Time;
    }

    /// <summary>A practice mode, or a league with no goal in force, ends with the clock and pays fame for the score.</summary>
    public ModeGroup Group => Mode.IsPractice || goalToReach <= 0 ? ModeGroup.Practice
        : Mode.IsAimed ? ModeGroup.AimedLeague : ModeGroup.FlexibleLeague;

    /// <summary>The streak bonus: a longest streak of 12 multiplies the rewards by 1.12.</summary>
    public float OverallBonus => RewardRules.OverallBonus(highestStreakCounter);

    /// <summary>A win has been paid, just before the end panel; the online match tells the other player here.</summary>
    protected virtual void OnWin() { }

    /// <summary>A loss, just before the end panel; the online match titles its panel here.</summary>
    protected virtual void OnLoss() { }

    /// <summary>Whether the end of the clock pays the practice fame into the profile (the online match only shows it).</summary>
    protected virtual bool PaysPractice => true;

    /// <summary>Whether a clock tick checks the goal: in a league; online, whenever the room has a goal.</summary>
    protected virtual bool ChecksGoal => Group != ModeGroup.Practice;

    /// <summary>Whether the end of the clock ends the match as practice does; online it always does.</summary>
    protected virtual bool ClockEndsAsPractice => Group == ModeGroup.Practice;

    /// <summary>Recomputes the goal from the mode's own goal when penalties (or misses) have raised it.</summary>
    public void ApplyGoalRaise()
    {
        if (ChecksGoal) Goal.Apply(Penalties);
    }

    /// <summary>Every clock tick: reaching the goal in a league wins at once; then the power-up schedules.</summary>
    public void checkScore()
    {
        if (ChecksGoal)
        {
            ApplyGoalRaise();
            if (Goal.IsReached(Score)) winGame();
        }
        checkPowerUps();
    }

    /// <summary>The clock has run out: a league is won or lost, practice ends.</summary>
    public void checkScoreOrLose()
    {
        if (ClockEndsAsPractice)
        {
            practiceEnded();
            return;
        }
        ApplyGoalRaise();
        if (Goal.IsReached(Score)) winGame(); else loseGame();
    }

    /// <summary>A match is decided once: a later call of an end (a second winner, a late notice) changes nothing.</summary>
    private bool AlreadyOver()
    {
        if (!gameEnded) return false;
        Scene.Clock.TimeScale = 1;
        return true;
    }

    public void winGame()
    {
        if (AlreadyOver()) return;
        var bonus = OverallBonus;
        gameIsWon = true;
        Show(RewardRules.Win(RewardMode, bonus, penalitiCount, Perks.Fame, Perks.Gold));
        Journal?.Add("win");
        givePlayerHisReward();
        OnWin();
        gameOver(bonus);
    }

    public void loseGame()
    {
        if (AlreadyOver()) return;
        Show(RewardRules.Loss(RewardMode));
        gameIsWon = false;
        Journal?.Add("loss");
        OnLoss();
        gameOver(1);
    }

    public void practiceEnded()
    {
        Scene.Clock.TimeScale = 1;
        if (AlreadyOver()) return;
        var bonus = OverallBonus;
        Show(RewardRules.Practice(Score, bonus, penalitiCount, Mode.PracticePenaltyLimit));
        gameIsWon = true;
        Journal?.Add("practice end");
        if (PaysPractice) givePlayerHisReward();
        gameOver(bonus);
    }

    /// <summary>The record whose rewards the end pays: the mode's entry in <see cref="modes"/>, which a scene may replace.</summary>
    private Content.singleModeBluePrint RewardMode => selectedN >= 0 && selectedN < modes.Count ? modes[selectedN] : Mode;

    private void Show(MatchResult result) => (fame, coins, trophies) = (result.Fame, result.Coins, result.Trophies);

    public void givePlayerHisReward()
    {
        if (!KeepsResults) return;
        PlayerStats.fame += fame;
        PlayerStats.bCoins += coins;
        PlayerStats.trophies += trophies;
    }

    /// <summary>Marks the challenge goals the match has reached, without saving: the end saves once, after.</summary>
    protected virtual void CheckChallenges() { }

    /// <summary>Writes the profile to its file, once per match.</summary>
    protected virtual void SaveProfile() { }

    public void gameOver(float overallBonus)
    {
        Scene.Clock.TimeScale = 1;
        if (gameEnded) return;
        Presenter.EndShown();
        if (ActiveController is { } c)
        {
            c.Enabled = false;
            c.clearLineRend();
        }
        if (KeepsResults)
        {
            if (gameIsStatic) PlayerStats.maxStaticScore = Math.Max(PlayerStats.maxStaticScore, Score);
            else PlayerStats.maxFlexScore = Math.Max(PlayerStats.maxFlexScore, Score);
            evaluateDailyTasks();
            evaluateOneTimeTasks();
            CheckChallenges();
        }
        basket?.SetActive(false);
        playerBall?.SetActive(false);
        Presenter.EndSounds();
        StartRoutine(updateEndGameScoreBoard(overallBonus));
        gameEnded = true;
        HideAllPowerUps();
        Journal?.Add("end");
        Engine.Log.Write(Throws.EndLine(selectedN, Score));
        PlayedSeconds = clockStartedAt < 0 ? 0 : Scene.Clock.Time - clockStartedAt;
        if (KeepsResults) SaveProfile();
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
        PlayerStats.oneTimeTasks_Score = Math.Max(PlayerStats.oneTimeTasks_Score, Score);
    }

    /// <summary>The end panel: penalties, streak and bonus, then the three rewards counting up over a second.</summary>
    public IEnumerator updateEndGameScoreBoard(float overallBonus) => Presenter.EndPanel(overallBonus);

    /// <summary>What a count-up label shows: a loss in full at once; a reached value as itself; else the rounded counter.</summary>
    public static string CountUpText(float counter, int value) => MatchPresenter.CountUpText(counter, value);
}
