using System.Collections;
using System.Globalization;
using System.Numerics;
using Swishmark.Engine;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match.Rules;

namespace Swishmark.Match;

/// <summary>
/// Turns what the rules decide into what the player sees and hears: the scoreboard, the streak banner,
/// names, balls and stars, the penalty card, the effects and sounds, and the end panel. It writes the
/// displays the scene handed the manager; the rules never write a text or play a sound.
/// </summary>
public sealed class MatchPresenter
{
    private readonly MatchManager m;

    public MatchPresenter(MatchManager manager)
    {
        m = manager;
        m.Streak.Celebrated += StreakLevelReached;
        m.Streak.Cleared += NoStreak;
    }

    public void Scoreboard()
    {
        Write(m.TimeTMP, NumberTexts.Of(m.timer));
        Write(m.scoreTMP, NumberTexts.Of(m.Score));
        Write(m.goalTMP, NumberTexts.Of(m.goalToReach));
        Write(m.penalitiCounterUI, penaltiesShown.Text(m.penalitiCount));
        Write(m.dribleCounterTMP, dribblesShown.Text(m.dribleCounter));
    }

    // The scoreboard is refreshed every second: whole numbers come from the kept texts, and a counter that can
    // hold a fraction (half a penalty) is formatted again only when it changed.
    private readonly ShownNumber penaltiesShown = new(), dribblesShown = new();

    /// <summary>A counter's text, remade only when the counter changes.</summary>
    private sealed class ShownNumber
    {
        private float value;
        private string? text;

        public string Text(float now)
        {
            if (text is null || !now.Equals(value))
            {
                value = now;
                text = MatchManager.GeneralNumber(now);
            }
            return text;
        }
    }

    /// <summary>Shows one streak ball for each throw left before the streak is lost.</summary>
    public void StreakBalls(int remaining)
    {
        for (var i = 0; i < m.streakBalls.Count && i < m.attemptsBeforeLosingStreaks; i++)
            m.streakBalls[i].SetActive(i < remaining);
    }

    /// <summary>The streak's throws left (and their empty slots) show the ball in the skin the player plays with.</summary>
    public void StreakBallsIn(Picture? skin)
    {
        if (skin is null || m.streakIndicator is not { } indicator) return;
        foreach (var image in indicator.GetComponentsInChildren<UiImage>())
            if (image.GameObject != indicator && image.Picture is not null) image.Picture = skin;
    }

    /// <summary>The skin's burst at the ball and the swish.</summary>
    public void BasketScored()
    {
        if (m.particles is not null && m.playerBall is not null)
            m.Scene.SpawnEffect(m.particles, m.playerBall.Transform.Position, 0, 4f);
        Play(m.audio, m.scoreSfx);
    }

    private void StreakLevelReached(StreakLevel level, bool milestone)
    {
        m.showStreakImg(level.Banner);
        Write(m.streakName, m.gameIsStatic ? level.AimedName : level.FlexibleName);
        if (m.starEmissionRate.Count > level.StarRateIndex) m.ActiveController?.PlayStreakStar(m.starEmissionRate[level.StarRateIndex]);
        if (milestone)
        {
            Play(m.audio, m.airhorn);
            m.Journal?.Add("milestone " + m.streakCount);
            m.vibrateDevice();
            m.shakeCam();
        }
        Crowd(m.aplause, 0.69f);
    }

    private void NoStreak(bool lost)
    {
        m.ActiveController?.StopStreakStar();
        Write(m.streakName, "None");
        if (!lost) return;
        Crowd(m.aww, 0.8f);
        m.Journal?.Add("streak lost");
    }

    /// <summary>The streak banner appears again with its text and goes 1.5 s later.</summary>
    public void Banner(string text)
    {
        m.streakImgVfx?.Restart();
        Write(m.streakTextTMP, text);
        m.Journal?.Add("banner " + text);
        m.StartRoutine(m.hideStreakImg());
    }

    public void Whistle() => Play(m.sfxAudio, m.shortWistle);

    /// <summary>The penalty card, yellow for part of a penalty and red for a whole; it appears again.</summary>
    public void Card(bool partial)
    {
        m.penalitywarningVfx?.SetActive(false);
        if (m.CG is not null) m.CG.Alpha = 1;
        if (m.penalityCardColor is not null) m.penalityCardColor.Color = partial ? m.yellowCard : m.redCard;
        Log.Write(partial ? "yellowCard" : "redCard");
        m.Journal?.Add(partial ? "card yellow" : "card red");
        m.penalitywarningVfx?.SetActive(true);
    }

    public void Paused()
    {
        Write(m.scorePauseTMP, m.Score.ToString());
        Write(m.timePauseTMP, m.timer.ToString());
        m.pauseUI?.SetActive(true);
    }

    public void Resumed() => m.pauseUI?.SetActive(false);

    /// <summary>The end panel appears with its headline.</summary>
    public void EndShown()
    {
        m.GameOverUI?.SetActive(true);
        // The end comes with the clock, perhaps as Space is pressed for one more throw: that press must not retry.
        m.Scene.Director?.Focus.HideUntilNextPress();
        Write(m.resultTMP, m.Group == ModeGroup.Practice ? "Time's up!" : m.gameIsWon ? "You won!" : "You lost");
    }

    /// <summary>The long whistle, and from 5 baskets the long applause.</summary>
    public void EndSounds()
    {
        Play(m.sfxAudio, m.longWistle);
        if (m.Score >= 5) Crowd(m.longaplause, 0.72f);
    }

    /// <summary>The end panel: penalties, streak and bonus, then the three rewards counting up over a second.</summary>
    public IEnumerator EndPanel(float overallBonus)
    {
        yield return Wait.Seconds(0.6f);
        Write(m.PenalitiesEndGameTMP, Math.Round(m.penalitiCount).ToString(CultureInfo.InvariantCulture));
        Write(m.streakCounterTmp, m.highestStreakCounter.ToString());
        Write(m.streakBonusTmp, m.gameIsWon ? "x" + MatchManager.GeneralNumber(overallBonus) : "0");
        float fameShown = 0, coinsShown = 0, trophiesShown = 0;
        for (var step = 0; step < 20; step++)
        {
            fameShown += m.fame / 10f;
            coinsShown += m.coins / 10f;
            trophiesShown += m.trophies / 10f;
            Write(m.fameEndGameTMP, CountUpText(fameShown, m.fame));
            Write(m.coinsEndGameTMP, CountUpText(coinsShown, m.coins));
            Write(m.trophiesEndGameTMP, CountUpText(trophiesShown, m.trophies));
            yield return Wait.Seconds(0.1f);
        }
    }

    /// <summary>What a count-up label shows: a loss in full at once; a reached value as itself; else the rounded counter.</summary>
    public static string CountUpText(float counter, int value)
    {
        if (value < 0 || counter >= value) return value.ToString(CultureInfo.InvariantCulture);
        return Math.Round(counter).ToString(CultureInfo.InvariantCulture);
    }

    public void Play(AudioSource? source, SoundClip? clip)
    {
        if (source is not null && clip is not null) source.PlayOneShot(clip);
    }

    /// <summary>An effect shown for its lifetime (and kept for the next one of its kind).</summary>
    public void Effect(ObjectTemplate? template, Vector3 position, float rotation, float lifetime)
    {
        if (template is not null) m.Scene.SpawnEffect(template, position, rotation, lifetime);
    }

    private void Crowd(SoundClip? clip, float volume)
    {
        if (m.streakAudiSource is null || clip is null) return;
        m.streakAudiSource.Clip = clip;
        m.streakAudiSource.Volume = volume;
        m.streakAudiSource.Play();
    }

    private static void Write(UiText? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
