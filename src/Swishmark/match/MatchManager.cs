using System.Collections;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Match.Rules;

namespace Swishmark.Match;

/// <summary>
/// What every match manager shares: the fields the scenes and the tests know it by, the rules it drives
/// (plain classes in match/rules, each with its own state and settings) and the presenter that shows what
/// they decide. The single-player manager and the online one differ only in how they set up, in the
/// settings they give the rules and in a few hooks (what a point tells the other player, how an end is
/// saved); the rest is this class, in its other parts.
/// </summary>
public abstract partial class MatchManager : Component
{
    public readonly StreakRules Streak = new();
    public readonly ScoringGate Gate = new();
    public readonly DribbleRules Dribble = new();
    public readonly PenaltyRules Penalties = new();
    public readonly GoalRules Goal = new();
    public readonly PowerUpRules PowerUpTimes = new();
    public SkinPerks Perks { get; protected set; } = new(SkinPerk.None);

    private BasketRules? relocation;

    protected MatchManager() => Presenter = new MatchPresenter(this);

    /// <summary>The basket's moves, drawn from the scene's random source.</summary>
    protected BasketRules Relocation => relocation ??= new BasketRules(Scene.Random);

    public MatchPresenter Presenter { get; }

    /// <summary>The score of this kind of match (one for the whole class).</summary>
    protected abstract ScoreTally Tally { get; }

    public int Score { get => Tally.Value; set => Tally.Value = value; }

    /// <summary>Seconds a basket adds to the clock; the online match adds none.</summary>
    protected virtual bool BasketsAddTime => true;

    public int selectedN;
    public float shakeMagniture = 4;
    public float shakeRoughness = 4;
    public float shakeFadeIn = 0.1f;
    public float shakeFadeOut = 0.1f;
    public GameObject? playerBall;
    public shooting? player;
    public staticShooting? playerS;
    public bool gameIsStatic;
    public int timer = 60;
    public int additionalTime;
    public int coins;
    public int fame;
    public int trophies;
    public bool gameEnded;
    public bool gameIsWon;
    public GameObject? basket;
    public IReadOnlyList<singleModeBluePrint> modes = Catalog.Modes;
    public List<ObjectTemplate> balls = new();
    public List<ObjectTemplate> sBalls = new();
    public Spot ballPoint = Catalog.FlexibleBallPoint;
    public Spot staticBallPoint = Catalog.AimedBallPoint;
    public IReadOnlyList<Spot> basketPosition = Catalog.BasketSpots;
    public ObjectTemplate? regBasket;
    public List<Picture?> ballSkins = new();
    public List<ObjectTemplate> ballParticles = new();
    public ObjectTemplate? particles;
    public SpriteRenderer? bgImg;
    public List<Picture?> imgs = new();
    public Camera2D? sceneCamera;
    public LineRenderer? shootingLR;
    public CameraShake? cameraShake;

    /// <summary>What happened in this match (throws, contacts, baskets, ...), for the simulation and tests.</summary>
    public MatchJournal? Journal;

    /// <summary>The match's throws by the kind of input that made them (the end writes them to the log).</summary>
    public ThrowCounts Throws { get; } = new();

    // The state of the rules, under the names the scenes and tests use.
    public int streakCount { get => Streak.Count; set => Streak.Count = value; }
    public int attemptedAttempts { get => Streak.Attempts; set => Streak.Attempts = value; }
    public bool hadStreak { get => Streak.Celebrating; set => Streak.Celebrating = value; }
    public int attemptsBeforeLosingStreaks { get => Streak.AttemptsBeforeLosing; set => Streak.AttemptsBeforeLosing = value; }
    public int highestStreakCounter { get => Streak.Highest; set => Streak.Highest = value; }
    public bool playerScored { get => Gate.PlayerScored; set => Gate.PlayerScored = value; }
    public bool canScore { get => Gate.CanScore; set => Gate.CanScore = value; }
    public float dribleTimer { get => Dribble.Seconds; set => Dribble.Seconds = value; }
    public float dribleCounter { get => Dribble.Left; set => Dribble.Left = value; }
    public float penalitiCount { get => Penalties.Count; set => Penalties.Count = value; }
    public float missedShots { get => Penalties.Misses; set => Penalties.Misses = value; }
    public float allowedMisses { get => Penalties.AllowedMisses; set => Penalties.AllowedMisses = value; }
    public int originalGoalToReach { get => Goal.Original; set => Goal.Original = value; }
    public int goalToReach { get => Goal.Goal; set => Goal.Goal = value; }
    public int additionalGoldFromGoldBall { get => Perks.Gold; set => Perks.Gold = value; }
    public int additionalFameFromBall { get => Perks.Fame; set => Perks.Fame = value; }
    public int lvlToGetFreeze { get => PowerUpTimes.FreezerFrom; set => PowerUpTimes.FreezerFrom = value; }
    public bool snowStarted { get => PowerUpTimes.FreezerPlaced; set => PowerUpTimes.FreezerPlaced = value; }
    public bool basketChangerIsInUse { get => PowerUpTimes.FirstChangerStarted; set => PowerUpTimes.FirstChangerStarted = value; }
    public bool secExPt { get => PowerUpTimes.SecondChangerStarted; set => PowerUpTimes.SecondChangerStarted = value; }

    /// <summary>The controller of the ball in play: the aimed one in an aimed match, otherwise the flexible one.</summary>
    public shooting? ActiveController => gameIsStatic ? playerS : player;

    /// <summary>Creates the ball of the match's style on its spot and hands its controller the camera, the drag line and this manager.</summary>
    protected void CreateBall(int selectedBall)
    {
        var aimed = gameIsStatic;
        var templates = aimed ? sBalls : balls;
        if (templates.Count == 0) return;
        // A selection outside the list (a damaged or foreign profile) falls back to the first ball.
        var template = templates[selectedBall >= 0 && selectedBall < templates.Count ? selectedBall : 0];
        var spot = aimed ? staticBallPoint : ballPoint;
        AdoptBall(Scene.Instantiate(template, new Vector3(spot.Position, 0), spot.Rotation));
    }

    /// <summary>Makes <paramref name="ball"/> the player's ball: its controller gets the camera, the drag line and this manager.</summary>
    protected shooting? AdoptBall(GameObject ball)
    {
        playerBall = ball;
        var controller = ball.GetComponent<shooting>();
        if (gameIsStatic) playerS = controller as staticShooting; else player = controller;
        if (controller is null) return null;
        controller.cam = sceneCamera ?? Scene.Camera;
        controller.lr = shootingLR;
        controller.GM = this;
        return controller;
    }

    /// <summary>Applies the court: its background, its seconds on top of the match's clock, then whatever it changes of the dribble, the misses and the streak.</summary>
    protected void ApplyCourt(int courtIndex, CourtRecord court)
    {
        if (bgImg is not null && courtIndex >= 0 && courtIndex < imgs.Count) bgImg.Picture = imgs[courtIndex];
        timer += court.ExtraSeconds;
        if (court.DribbleSeconds is { } dribble) dribleTimer = dribble;
        if (court.MissesPerPenalty is { } misses) allowedMisses = misses;
        if (court.StartingStreak <= 0) return;
        streakCount = court.StartingStreak;
        checkStreak();
    }

    /// <summary>The skin's picture on the ball, and on the streak's throws left.</summary>
    protected void ApplySkinPicture(int skinIndex)
    {
        if (skinIndex < 0 || skinIndex >= ballSkins.Count) return;
        ActiveController?.changeMySkin(ballSkins[skinIndex]);
        Presenter.StreakBallsIn(ballSkins[skinIndex]);
    }

    /// <summary>The skin's basket-scored effect.</summary>
    protected void ApplySkinEffect(int skinIndex)
    {
        if (skinIndex >= 0 && skinIndex < ballParticles.Count) particles = ballParticles[skinIndex];
    }

    public void checkForAdditionalPowerToBall()
    {
        if (Perks.Perk == SkinPerk.WiderDrag) ActiveController?.powerIncrease();
    }

    /// <summary>The match clock: the first tick comes at once, then one a second of game time.</summary>
    public IEnumerator GameCountDown()
    {
        ClockStarted();
        while (true)
        {
            if (gameEnded) yield break;
            if (timer < 1)
            {
                checkScoreOrLose();
                yield break;
            }
            checkScore();
            timer -= 1;
            updateInGameScoreBoard();
            yield return Wait.Seconds(1);
        }
    }

    public void updateInGameScoreBoard() => Presenter.Scoreboard();

    /// <summary>The setting that switches the camera shake on (when it is exactly 1).</summary>
    public const string CameraShakeKey = "camShake";

    /// <summary>Whether milestones shake the camera: the player's setting, or what a replay recorded of it.</summary>
    protected virtual bool ShakesCamera => Preferences.GetInt(CameraShakeKey) == 1;

    /// <summary>
    /// Whether the end pays the rewards, counts the challenges and saves: a live match's does; one played back
    /// from its replay changes nothing of the profile.
    /// </summary>
    protected virtual bool KeepsResults => true;

    /// <summary>One camera shake, when the player's "camShake" setting is exactly 1.</summary>
    public void shakeCam()
    {
        if (!ShakesCamera) return;
        cameraShake?.ShakeOnce(shakeMagniture, shakeRoughness, shakeFadeIn, shakeFadeOut);
    }

    /// <summary>One vibration, when the player's "Vibration" setting is on; a failing device is ignored.</summary>
    public void vibrateDevice()
    {
        if (Preferences.GetInt("Vibration") == 0) return;
        try { Scene.Services.Vibrator.Vibrate(); }
        catch (Exception e) { Log.Write("Vibration failed: " + e.Message); }
    }

    /// <summary>Up to 7 significant digits, no trailing zeros: 0.25, 1, 4.</summary>
    public static string GeneralNumber(float value) =>
        // Whole counts (the usual case) come from the kept texts, as "G7" would write them.
        value >= 0 && value < 1000 && value == MathF.Floor(value) && !float.IsNegative(value)
            ? Engine.Ui.NumberTexts.Of((int)value)
            : value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Puts an object on a spot: its position, rotation and facing.</summary>
    /// <summary>
    /// What every match does just before its first frame: game time running, no panel up, nothing earned
    /// yet, the music on, the basket on its first spot, no card or banner, and the freezer's score drawn.
    /// </summary>
    /// <param name="beforeBasket">A manager's own step between the music and the basket (the single-player countdown).</param>
    protected void BeginMatch(Action? beforeBasket = null)
    {
        Scene.Clock.TimeScale = 1;
        gameEnded = false;
        GameOverUI?.SetActive(false);
        pauseUI?.SetActive(false);
        coins = fame = trophies = 0;
        if (bgMusicSource is not null && bgMusic.Count > 0)
        {
            bgMusicSource.Volume = 0.069f;
            // A look's draw: a machine with no sound device has no music, and must draw the rules' numbers alike.
            bgMusicSource.Clip = bgMusic[Scene.LookRandom.Index(bgMusic.Count)];
            bgMusicSource.Loop = true;
            bgMusicSource.Play();
        }
        beforeBasket?.Invoke();
        if (regBasket is not null && basketPosition.Count > 0)
        {
            basket = Scene.Instantiate(regBasket, new System.Numerics.Vector3(basketPosition[0].Position, 0));
            PlaceAt(basket, basketPosition[0]);
        }
        penalitywarningVfx?.SetActive(false);
        streakImgVfx?.SetActive(false);
        if (streakName is not null) streakName.Text = "None";
        lvlToGetFreeze = Scene.Random.Range(45, 50);
    }

    public static void PlaceAt(GameObject obj, Spot spot)
    {
        obj.Transform.Position = new Vector3(spot.Position, obj.Transform.Position.Z);
        obj.Transform.Rotation = spot.Rotation;
        var s = obj.Transform.LocalScale;
        obj.Transform.LocalScale = new Vector2(MathF.Abs(s.X) * (spot.Mirrored ? -1 : 1), s.Y);
    }
}
