using System.Collections;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Routines;
using Swishmark.Match.Rules;

namespace Swishmark.Match;

// Baskets, streaks, the aimed ball's misses, the dribble rule and penalty cards.
public abstract partial class MatchManager
{
    /// <summary>The mode being played: its style, goal, rewards and hints.</summary>
    public singleModeBluePrint Mode { get; protected set; } = Catalog.Modes[0];

    /// <summary>A point of this player's own (a basket or a star); the online match tells the other player.</summary>
    protected virtual void OnOwnPoint() { }

    /// <summary>A dribble penalty; the single-player practice explains the rule in a tip.</summary>
    protected virtual void OnDribblePenalty() { }

    /// <summary>A counted miss; the single-player practice explains the rule in a tip.</summary>
    protected virtual void OnCountedMiss() { }

    /// <summary>Shows the seconds left of a scoring block ("" when it ends); the online match shows none.</summary>
    protected virtual void ShowBlockCountdown(string text) { }

    /// <summary>A contact with the hoop's "score" area: counts a basket unless scoring is blocked.</summary>
    public void scorePoint()
    {
        if (!Gate.TryCount())
        {
            Journal?.Add("basket blocked");
            return;
        }
        Streak.Basket();
        updateStreakBalls(0);
        Dribble.Refill();
        Score += 1;
        OnOwnPoint();
        Gate.PlayerScored = true;
        if (BasketsAddTime) timer += additionalTime;
        StartRoutine(changeBasket());
        Presenter.BasketScored();
        Journal?.Add("basket " + Score);
        if (Score >= 3) checkStreak();
        if (Perks.Basket()) checkForSuddenWin();
        StartRoutine(resetScoringStatus());
        StartRoutine(unblockScore());
    }

    /// <summary>A contact with the "noScore" area under the hoop: nothing counts for the next 2 seconds.</summary>
    public void scoreBlocked()
    {
        Gate.CanScore = false;
        StartRoutine(unblockScore());
    }

    /// <summary>Counts down "1", "0" and opens scoring 2 seconds after it started.</summary>
    public IEnumerator unblockScore()
    {
        var i = ScoringGate.BlockSeconds;
        while (true)
        {
            i -= 1;
            ShowBlockCountdown(Engine.Ui.NumberTexts.Of(i));
            yield return Wait.Seconds(1);
            if (i <= 0)
            {
                Gate.CanScore = true;
                // The countdown is only shown while scoring is blocked.
                ShowBlockCountdown("");
                yield break;
            }
        }
    }

    public IEnumerator resetScoringStatus()
    {
        yield return Wait.Seconds(ScoringGate.ForgivingSeconds);
        Gate.PlayerScored = false;
    }

    /// <summary>The lucky skin: in a league, any basket has 5 chances in 100 of winning the match at once.</summary>
    public void checkForSuddenWin()
    {
        if (Mode.IsPractice) return;
        if (!SkinPerks.IsSuddenWin(Scene.Random.Range(0, 99))) return;
        Journal?.Add("sudden win");
        winGame();
    }

    /// <summary>A flexible release: the sixth release without a basket ends the streak.</summary>
    public void ballShootAttempt()
    {
        if (Streak.Throw()) checkStreak();
        updateStreakBalls(attemptedAttempts);
    }

    public void updateStreakBalls(int attempts) => Presenter.StreakBalls(Streak.BallsLeft(attempts));

    /// <summary>Celebrates the streak level reached, or ends the celebration below 3.</summary>
    public void checkStreak() => Streak.Check();

    public void showStreakImg(string text) => Presenter.Banner(text);

    public IEnumerator hideStreakImg()
    {
        yield return Wait.Seconds(1.5f);
        streakImgVfx?.SetActive(false);
    }

    /// <summary>The aimed ball reports a miss; a basket counted just before or meanwhile forgives it.</summary>
    public void registerMiss(string caller) => StartRoutine(startCountToRegisterMiss(caller));

    public IEnumerator startCountToRegisterMiss(string caller)
    {
        yield return Wait.Seconds(0.25f);
        Log.Write(caller);
        // A shot still in the air when the match ended counts no more: the end has been paid and shown.
        if (gameEnded) yield break;
        if (Gate.Forgives()) yield break;
        OnCountedMiss();
        Penalties.AddMiss();
        Journal?.Add("miss " + caller);
        Presenter.Whistle();
        showPenalityCard();
        resetStaticBallPosition();
    }

    /// <summary>Returns the aimed ball to its spot, at rest.</summary>
    public void resetStaticBallPosition() => playerS?.ReturnTo(staticBallPoint);

    /// <summary>Any sounding contact of the flexible ball fills the dribble counter again.</summary>
    public void resetDribleCounter() => Dribble.Refill();

    /// <summary>The dribble counter: 2 seconds of grace, then a tick a second; running out is a penalty.</summary>
    public IEnumerator dribleCounterEN()
    {
        yield return Wait.Seconds(DribbleRules.GraceSeconds);
        while (true)
        {
            if (gameEnded) yield break;
            if (Dribble.Tick()) registerPenality();
            yield return Wait.Seconds(1);
        }
    }

    public void registerPenality()
    {
        OnDribblePenalty();
        Gate.CanScore = false;
        Penalties.AddWhole();
        StartRoutine(unblockScore());
        Dribble.Refill();
        Journal?.Add("penalty dribble");
        Presenter.Whistle();
        showPenalityCard();
    }

    /// <summary>A yellow card for part of a penalty, a red one for a whole; either ends the streak.</summary>
    public void showPenalityCard()
    {
        streakCount = 0;
        checkStreak();
        Presenter.Card(Penalties.IsPartial);
        StartRoutine(disableCard());
    }

    public IEnumerator disableCard()
    {
        yield return Wait.Seconds(1.2f);
        penalitywarningVfx?.SetActive(false);
    }
}
