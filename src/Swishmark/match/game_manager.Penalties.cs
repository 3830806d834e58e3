using System.Collections;
using Swishmark.Platform;
using Swishmark.Platform.Routines;

namespace Swishmark.Match;

// The dribble rule of the flexible style, penalty cards and the tip bubble.
public partial class game_manager
{
    public string penalityText = "Remember to drible the ball every 5 seconds or you will get a penality";
    public string missText = "Careful every 4 missed shots will count as a penality! In higher leagues every 2 will!";

    /// <summary>Any sounding contact of the flexible ball fills the dribble counter again.</summary>
    public void resetDribleCounter() => dribleCounter = dribleTimer;

    /// <summary>The dribble counter: 2 seconds of grace, then a tick a second; running out is a penalty.</summary>
    public IEnumerator dribleCounterEN()
    {
        yield return Wait.Seconds(2);
        while (true)
        {
            if (gameEnded) yield break;
            if (dribleCounter <= 1) registerPenality();
            else dribleCounter -= 1;
            yield return Wait.Seconds(1);
        }
    }

    public void registerPenality()
    {
        if (selectedN == 0) showTipBubble(penalityText);
        canScore = false;
        penalitiCount += 1;
        StartRoutine(unblockScore());
        dribleCounter = dribleTimer;
        Journal?.Add("penalty dribble");
        if (sfxAudio is not null && shortWistle is not null) sfxAudio.PlayOneShot(shortWistle);
        showPenalityCard();
    }

    /// <summary>A yellow card for part of a penalty, a red one for a whole; either ends the streak.</summary>
    public void showPenalityCard()
    {
        streakCount = 0;
        checkStreak();
        penalitywarningVfx?.SetActive(false);
        if (CG is not null) CG.Alpha = 1;
        var partial = penalitiCount % 1 != 0;
        if (penalityCardColor is not null) penalityCardColor.Color = partial ? yellowCard : redCard;
        Log.Write(partial ? "yellowCard" : "redCard");
        Journal?.Add(partial ? "card yellow" : "card red");
        penalitywarningVfx?.SetActive(true);
        StartRoutine(disableCard());
    }

    public IEnumerator disableCard()
    {
        yield return Wait.Seconds(1.2f);
        penalitywarningVfx?.SetActive(false);
    }

    public void showTipBubble(string message)
    {
        StartRoutine(hideTipBubble());
        if (tipBubbleCG is not null) tipBubbleCG.Alpha = 1;
        if (tipBubbleTMP is not null) tipBubbleTMP.Text = message;
        tipBubble?.SetActive(true);
        Journal?.Add("tip");
    }

    public IEnumerator hideTipBubble()
    {
        yield return Wait.Seconds(3.5f);
        tipBubble?.SetActive(false);
        if (tipBubbleCG is not null) tipBubbleCG.Alpha = 1;
    }
}
