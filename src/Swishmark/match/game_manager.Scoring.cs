using System.Collections;
using System.Numerics;
using Swishmark.Platform;
using Swishmark.Platform.Audio;
using Swishmark.Platform.Routines;
using Swishmark.Platform.Scenes;
using Swishmark.Profile;

namespace Swishmark.Match;

// Baskets, the scoring block, streaks and their celebration, and the aimed ball's misses.
public partial class game_manager
{
    public List<ObjectTemplate> ballParticles = new();
    public ObjectTemplate? particles;
    public SoundClip? aww;
    public SoundClip? aplause;
    public SoundClip? airhorn;
    public SoundClip? shortWistle;

    /// <summary>A contact with the hoop's "score" area: counts a basket unless scoring is blocked.</summary>
    public void scorePoint()
    {
        if (!canScore)
        {
            Journal?.Add("basket blocked");
            return;
        }
        attemptedAttempts = 0;
        updateStreakBalls(0);
        canScore = false;
        dribleCounter = dribleTimer;
        score += 1;
        playerScored = true;
        timer += additionalTime;
        StartRoutine(changeBasket());
        if (particles is not null && playerBall is not null)
        {
            var effect = Scene.Instantiate(particles, playerBall.Transform.Position);
            Scene.Destroy(effect, 4f);
        }
        if (audio is not null && scoreSfx is not null) audio.PlayOneShot(scoreSfx);
        streakCount += 1;
        if (streakCount > highestStreakCounter) highestStreakCounter = streakCount;
        Journal?.Add("basket " + score);
        if (score >= 3) checkStreak();
        switch (PlayerStats.slectedBallSkin)
        {
            case 1: checkForSuddenWin(); break;
            case 2: additionalGoldFromGoldBall += 1; break;
            case 5 or 7: additionalFameFromBall += 1; break;
        }
        StartRoutine(resetScoringStatus());
        StartRoutine(unblockScore());
    }

    /// <summary>A contact with the "noScore" area under the hoop: nothing counts for the next 2 seconds.</summary>
    public void scoreBlocked()
    {
        canScore = false;
        StartRoutine(unblockScore());
    }

    /// <summary>Counts down "1", "0" and opens scoring 2 seconds after it started.</summary>
    public IEnumerator unblockScore()
    {
        var i = 2;
        while (true)
        {
            i -= 1;
            if (penalityTimer is not null) penalityTimer.Text = i.ToString();
            yield return Wait.Seconds(1);
            if (i <= 0)
            {
                canScore = true;
                // The countdown is only shown while scoring is blocked.
                if (penalityTimer is not null) penalityTimer.Text = "";
                yield break;
            }
        }
    }

    public IEnumerator resetScoringStatus()
    {
        yield return Wait.Seconds(0.35f);
        playerScored = false;
    }

    /// <summary>Ball skin 1: in a league, any basket has 5 chances in 100 of winning the match at once.</summary>
    public void checkForSuddenWin()
    {
        if (selectedN is 0 or 1) return;
        var r = Scene.Random.Range(0, 99);
        if (r is 2 or 13 or 69 or 77 or 96)
        {
            Journal?.Add("sudden win");
            winGame();
        }
    }

    /// <summary>A flexible release: the sixth release without a basket ends the streak.</summary>
    public void ballShootAttempt()
    {
        attemptedAttempts += 1;
        if (attemptedAttempts == 6)
        {
            streakCount = 0;
            attemptedAttempts = 0;
            checkStreak();
        }
        updateStreakBalls(attemptedAttempts);
    }

    /// <summary>Shows one streak ball for each throw left before the streak is lost.</summary>
    public void updateStreakBalls(int attempts)
    {
        var remaining = attemptsBeforeLosingStreaks - attempts;
        for (var i = 0; i < streakBalls.Count && i < attemptsBeforeLosingStreaks; i++)
            streakBalls[i].SetActive(i < remaining);
    }

    /// <summary>Celebrates the streak level reached, or ends the celebration below 3.</summary>
    public void checkStreak()
    {
        var controller = ActiveController;
        if (streakCount <= 2)
        {
            controller?.StopStreakStar();
            if (streakName is not null) streakName.Text = "None";
            if (hadStreak)
            {
                PlayCrowd(aww, 0.8f);
                hadStreak = false;
                Journal?.Add("streak lost");
            }
            return;
        }
        var (banner, flexibleName, aimedName, rateIndex) = streakCount switch
        {
            <= 5 => ("Good Job!", "Good!", "Good", 0),
            <= 9 => ("On Fire!", "Fired up!", "Fired up", 1),
            <= 14 => ("Excellent!", "Excellent!", "Excellent!", 2),
            <= 19 => ("Amazing!", "Amazing!", "Amazing!", 2),
            _ => ("Incredible!", "Incredible!", "Incredible!", 3),
        };
        showStreakImg(banner);
        if (streakName is not null) streakName.Text = gameIsStatic ? aimedName : flexibleName;
        if (starEmissionRate.Count > rateIndex) controller?.PlayStreakStar(starEmissionRate[rateIndex]);
        hadStreak = true;
        var milestone = streakCount is 10 or 15 || (streakCount >= 20 && streakCount % 5 == 0);
        if (milestone)
        {
            if (audio is not null && airhorn is not null) audio.PlayOneShot(airhorn);
            Journal?.Add("milestone " + streakCount);
            vibrateDevice();
            shakeCam();
        }
        PlayCrowd(aplause, 0.69f);
    }

    public void showStreakImg(string text)
    {
        streakImgVfx?.Restart();
        if (streakTextTMP is not null) streakTextTMP.Text = text;
        Journal?.Add("banner " + text);
        StartRoutine(hideStreakImg());
    }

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
        if (playerScored)
        {
            playerScored = false;
            yield break;
        }
        if (selectedN == 1) showTipBubble(missText);
        missedShots += 1;
        penalitiCount = missedShots / allowedMisses;
        Journal?.Add("miss " + caller);
        if (sfxAudio is not null && shortWistle is not null) sfxAudio.PlayOneShot(shortWistle);
        showPenalityCard();
        resetStaticBallPosition();
    }

    /// <summary>Returns the aimed ball to its spot, at rest.</summary>
    public void resetStaticBallPosition()
    {
        if (playerBall is null) return;
        playerBall.Transform.Position = new Vector3(staticBallPoint.Position, playerBall.Transform.Position.Z);
        if (playerS?.rb is not { } body) return;
        body.Velocity = Vector2.Zero;
        // At rest means not spinning either: a spinning ball set down on the floor would roll off its spot.
        body.AngularVelocity = 0;
    }

    private void PlayCrowd(SoundClip? clip, float volume)
    {
        if (streakAudiSource is null || clip is null) return;
        streakAudiSource.Clip = clip;
        streakAudiSource.Volume = volume;
        streakAudiSource.Play();
    }
}
