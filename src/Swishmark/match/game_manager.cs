using System.Collections;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match.Rules;
using Swishmark.Profile;

namespace Swishmark.Match;

/// <summary>
/// The single-player match manager: it sets the match up from the <see cref="MatchSetup"/> the scene hands
/// it, starts the clock and, in flexible modes, the dribble rule, pauses by stopping game time, explains
/// broken rules in practice, and at the end lets the challenge goals be marked and saves the profile once.
/// The rules themselves are shared with the online match (see <see cref="MatchManager"/>).
/// </summary>
public partial class game_manager : MatchManager
{
    private static readonly ScoreTally tally = new();

    /// <summary>Baskets (and stars) of the running match, shared by the class.</summary>
    public static int score { get => tally.Value; set => tally.Value = value; }

    protected override ScoreTally Tally => tally;

    /// <summary>The active manager of the match scene.</summary>
    public static game_manager? GMInstance;

    /// <summary>What this match is played with; the scene's build hands it in before the manager wakes.</summary>
    public MatchSetup Setup = MatchSetup.FromProfile();

    public GameObject? fingerUI;
    public GameObject? tipBubble;
    public UiGroup? tipBubbleCG;
    public UiText? tipBubbleTMP;
    public UiText? penalityTimer;
    public string penalityText = "Remember to drible the ball every 5 seconds or you will get a penality";
    public string missText = "Careful every 4 missed shots will count as a penality! In higher leagues every 2 will!";

    /// <summary>The challenge evaluator of the scene.</summary>
    public ChallengesWatcher? CW;

    // M1: when the manager object is created.
    protected internal override void Awake()
    {
        // A second manager in the same scene stands aside. One in an outgoing scene (a retry builds the new
        // match before the old one is removed) is about to go, so the new match takes over.
        if (GMInstance is { IsAlive: true } other && !ReferenceEquals(other, this) && ReferenceEquals(other.Scene, Scene)) return;
        score = 0;
        GMInstance = this;
        selectedN = Setup.ModeIndex;
        Perks = new SkinPerks(Setup.Skin.Perk);
        setGameMode();
        CreateBall(Setup.BallIndex);
        streakIndicator?.SetActive(!gameIsStatic);
        dribbleRow?.SetActive(!gameIsStatic);
        ajustCourt();
        ajustBallSkin();
        ajustParticles();
    }

    // M2: just before the first frame.
    protected internal override void Start()
    {
        if (!ReferenceEquals(GMInstance, this)) return;
        BeginMatch(beforeBasket: () =>
        {
            tipBubble?.SetActive(false);
            StartRoutine(GameCountDown());
        });
        StartRoutine(LateStart());
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(GMInstance, this)) GMInstance = null;
    }

    /// <summary>Applies the mode's style, misses, dribble rule and drag hint, then its clock bonus and goal.</summary>
    public void setGameMode()
    {
        Mode = Setup.Mode;
        gameIsStatic = Mode.IsAimed;
        if (Mode.MissesPerPenalty is { } misses) allowedMisses = misses;
        if (Mode.HasDribbleRule)
        {
            Dribble.Refill();
            StartRoutine(dribleCounterEN());
        }
        fingerUI?.SetActive(Mode.ShowsHints);
        additionalTime = Mode.additionalTime;
        Goal.Start(Mode.goalToReach);
        Goal.GrowthRule = GoalRules.ShareOfGoal(Mode);
    }

    /// <summary>Applies the court: background, clock, dribble time, misses per penalty, starting streak.</summary>
    public void ajustCourt() => ApplyCourt(Setup.CourtIndex, Setup.Court);

    public void ajustBallSkin() => ApplySkinPicture(Setup.SkinIndex);

    public void ajustParticles() => ApplySkinEffect(Setup.SkinIndex);

    // M3: after the ball's own set-up has copied its bounds and stopped its stars.
    private IEnumerator LateStart()
    {
        yield return Wait.Seconds(0.1f);
        checkStreak();
        checkForAdditionalPowerToBall();
    }

    public void Pause()
    {
        if (ActiveController is { } c) c.Enabled = false;
        Presenter.Paused();
        Scene.Clock.TimeScale = 0;
    }

    public void Resume()
    {
        if (ActiveController is { } c) c.Enabled = true;
        Presenter.Resumed();
        Scene.Clock.TimeScale = 1;
    }

    protected override void ShowBlockCountdown(string text)
    {
        if (penalityTimer is not null) penalityTimer.Text = text;
    }

    protected override void OnDribblePenalty()
    {
        if (Mode.ShowsHints) showTipBubble(penalityText);
    }

    protected override void OnCountedMiss()
    {
        if (Mode.ShowsHints) showTipBubble(missText);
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

    /// <summary>The end panel's retry: plays the same mode again. The one place the retry control calls.</summary>
    public void RequestRetry() => Scene.Director?.LoadAsync(Scene.Name);

    protected override void CheckChallenges() => CW?.MarkReachedGoals();

    protected override bool ShakesCamera => Setup.IsReplay ? Setup.CameraShake : base.ShakesCamera;

    protected override bool KeepsResults => !Setup.IsReplay;

    /// <summary>The one save of a match's end: a failure is logged and told, the rewards stay in the live profile and the next save writes them.</summary>
    protected override void SaveProfile() => Ssystem.TrySave();
}
