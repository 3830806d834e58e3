using System.Collections;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Platform;
using Swishmark.Platform.Audio;
using Swishmark.Platform.Drawing;
using Swishmark.Platform.Prefs;
using Swishmark.Platform.Routines;
using Swishmark.Platform.Scenes;
using Swishmark.Platform.Ui;
using Swishmark.Profile;

namespace Swishmark.Match;

/// <summary>
/// The single-player match manager: it sets the match up from the player's selections (mode, court, ball,
/// skin), runs the clock and the scoreboard, pauses and resumes, and owns the rules of scoring, dribbling,
/// penalties, power-ups and the end of the match (in the other parts of this class).
/// </summary>
public partial class game_manager : Component
{
    public int selectedN;
    public float shakeMagniture = 4;
    public float shakeRoughness = 4;
    public float shakeFadeIn = 0.1f;
    public float shakeFadeOut = 0.1f;
    public GameObject? playerBall;
    public shooting? player;
    public staticShooting? playerS;
    public bool basketIsRight = true;
    public bool playerScored;
    public int streakCount;
    public int attemptedAttempts;
    public bool hadStreak;
    public int attemptsBeforeLosingStreaks = 6;
    public int highestStreakCounter;
    public int additionalGoldFromGoldBall;
    public int additionalFameFromBall;
    public float dribleTimer = 5;
    public float dribleCounter;
    public float penalitiCount;
    public float missedShots;
    public float allowedMisses = 4;
    public List<Picture?> ballSkins = new();

    /// <summary>Baskets (and stars) of the running match, shared by the class.</summary>
    public static int score;

    public bool gameIsStatic;
    public int timer = 60;
    public int additionalTime;
    public int originalGoalToReach;
    public int goalToReach;
    public int coins;
    public int fame;
    public int trophies;
    public bool gameEnded;
    public bool gameIsWon;
    public bool canScore = true;
    public GameObject? basket;
    public List<float> starEmissionRate = new() { 6, 12, 20, 32 };
    public Color yellowCard = new(255, 210, 40);
    public Color redCard = new(225, 40, 40);
    public GameObject? penalitywarningVfx;
    public UiImage? penalityCardColor;
    public UiGroup? CG;
    public GameObject? streakImgVfx;
    public UiText? streakTextTMP;
    public GameObject? streakIndicator;
    public List<GameObject> streakBalls = new();
    public UiText? streakName;
    public IReadOnlyList<singleModeBluePrint> modes = Catalog.Modes;
    public List<ObjectTemplate> balls = new();
    public List<ObjectTemplate> sBalls = new();
    public Spot ballPoint = Catalog.FlexibleBallPoint;
    public Spot staticBallPoint = Catalog.AimedBallPoint;
    public SpriteRenderer? bgImg;
    public List<Picture?> imgs = new();
    public UiText? scoreTMP;
    public UiText? TimeTMP;
    public UiText? goalTMP;
    public UiText? penalityTimer;
    public UiText? penalitiCounterUI;
    public UiText? dribleCounterTMP;
    public GameObject? pauseUI;
    public UiText? scorePauseTMP;
    public UiText? timePauseTMP;
    public GameObject? GameOverUI;
    public GameObject? fingerUI;
    public GameObject? tipBubble;
    public UiGroup? tipBubbleCG;
    public UiText? tipBubbleTMP;
    public IReadOnlyList<Spot> basketPosition = Catalog.BasketSpots;
    public ObjectTemplate? regBasket;
    public AudioSource? audio;
    public AudioSource? sfxAudio;
    public AudioSource? bgMusicSource;
    public AudioSource? streakAudiSource;
    public SoundClip? scoreSfx;
    public List<SoundClip> bgMusic = new();
    public Camera2D? sceneCamera;
    public LineRenderer? shootingLR;
    public CameraShake? cameraShake;

    /// <summary>The scoreboard's dribble row, shown only in flexible matches.</summary>
    public GameObject? dribbleRow;

    /// <summary>The active manager of the match scene; the balls and power-ups find it here.</summary>
    public static game_manager? GMInstance;

    /// <summary>What happened in this match (throws, contacts, baskets, ...), for the simulation and tests.</summary>
    public MatchJournal? Journal;

    /// <summary>The controller of the ball in play: the aimed one in an aimed match, otherwise the flexible one.</summary>
    public shooting? ActiveController => gameIsStatic ? playerS : player;

    // M1: when the manager object is created.
    protected internal override void Awake()
    {
        // A second manager in the same scene stands aside. One in an outgoing scene (a retry builds the new
        // match before the old one is removed) is about to go, so the new match takes over.
        if (GMInstance is { IsAlive: true } other && !ReferenceEquals(other, this) && ReferenceEquals(other.Scene, Scene)) return;
        score = 0;
        GMInstance = this;
        selectedN = PlayerStats.selectedMode;
        setGameMode();

        var aimed = gameIsStatic;
        var templates = aimed ? sBalls : balls;
        var index = aimed ? PlayerStats.SelectedStaticBall : PlayerStats.SelectedFlexibBall;
        if (templates.Count > 0)
        {
            // A selection outside the list (a damaged or foreign profile) falls back to the first ball.
            var template = templates[index >= 0 && index < templates.Count ? index : 0];
            var spot = aimed ? staticBallPoint : ballPoint;
            playerBall = Scene.Instantiate(template, new Vector3(spot.Position, 0), spot.Rotation);
            var controller = playerBall.GetComponent<shooting>();
            if (aimed) playerS = controller as staticShooting; else player = controller;
            if (controller is not null)
            {
                controller.cam = sceneCamera ?? Scene.Camera;
                controller.lr = shootingLR;
            }
        }
        streakIndicator?.SetActive(!aimed);
        dribbleRow?.SetActive(!aimed);
        ajustCourt();
        ajustBallSkin();
        ajustParticles();
    }

    // M2: just before the first frame.
    protected internal override void Start()
    {
        if (!ReferenceEquals(GMInstance, this)) return;
        Scene.Clock.TimeScale = 1;
        gameEnded = false;
        GameOverUI?.SetActive(false);
        pauseUI?.SetActive(false);
        coins = fame = trophies = 0;
        if (bgMusicSource is not null && bgMusic.Count > 0)
        {
            bgMusicSource.Volume = 0.069f;
            bgMusicSource.Clip = bgMusic[Scene.Random.Index(bgMusic.Count)];
            bgMusicSource.Loop = true;
            bgMusicSource.Play();
        }
        tipBubble?.SetActive(false);
        StartRoutine(GameCountDown());
        if (regBasket is not null && basketPosition.Count > 0)
        {
            basket = Scene.Instantiate(regBasket, new Vector3(basketPosition[0].Position, 0));
            PlaceAt(basket, basketPosition[0]);
        }
        penalitywarningVfx?.SetActive(false);
        streakImgVfx?.SetActive(false);
        if (streakName is not null) streakName.Text = "None";
        lvlToGetFreeze = Scene.Random.Range(45, 50);
        StartRoutine(LateStart());
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(GMInstance, this)) GMInstance = null;
    }

    /// <summary>Applies the mode's style, misses, dribble counter and drag hint, then its clock bonus and goal.</summary>
    public void setGameMode()
    {
        switch (selectedN)
        {
            case 0 or 2 or 3 or 4:
                gameIsStatic = false;
                dribleCounter = dribleTimer;
                StartRoutine(dribleCounterEN());
                break;
            case 1 or 5:
                gameIsStatic = true;
                allowedMisses = 4;
                break;
            case 6 or 7:
                gameIsStatic = true;
                allowedMisses = 2;
                break;
        }
        fingerUI?.SetActive(selectedN is 0 or 1);
        // An index the catalog does not have (a damaged profile) plays with the first mode's numbers.
        var mode = selectedN >= 0 && selectedN < modes.Count ? modes[selectedN] : modes[0];
        additionalTime = mode.additionalTime;
        originalGoalToReach = goalToReach = mode.goalToReach;
    }

    /// <summary>Applies the court: background, clock, dribble time, misses per penalty, starting streak.</summary>
    public void ajustCourt()
    {
        var court = PlayerStats.SelectedCourt;
        if (bgImg is not null && court >= 0 && court < imgs.Count) bgImg.Picture = imgs[court];
        switch (court)
        {
            case 1:
                timer = 65;
                dribleTimer = 5;
                break;
            case 2:
                timer = 70;
                dribleTimer = 7;
                allowedMisses = 5;
                break;
            case 3:
                timer = 75;
                dribleTimer = 7;
                allowedMisses = 5;
                streakCount = 3;
                checkStreak();
                break;
        }
    }

    public void ajustBallSkin()
    {
        var skin = PlayerStats.slectedBallSkin;
        if (skin >= 0 && skin < ballSkins.Count) ActiveController?.changeMySkin(ballSkins[skin]);
    }

    public void ajustParticles()
    {
        var skin = PlayerStats.slectedBallSkin;
        if (skin >= 0 && skin < ballParticles.Count) particles = ballParticles[skin];
    }

    public void checkForAdditionalPowerToBall()
    {
        if (PlayerStats.slectedBallSkin == 16) ActiveController?.powerIncrease();
    }

    // M3: after the ball's own set-up has copied its bounds and stopped its stars.
    private IEnumerator LateStart()
    {
        yield return Wait.Seconds(0.1f);
        checkStreak();
        checkForAdditionalPowerToBall();
    }

    /// <summary>The match clock: the first tick comes at once, then one a second of game time.</summary>
    public IEnumerator GameCountDown()
    {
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

    public void updateInGameScoreBoard()
    {
        if (TimeTMP is not null) TimeTMP.Text = timer.ToString();
        if (scoreTMP is not null) scoreTMP.Text = score.ToString();
        if (goalTMP is not null) goalTMP.Text = goalToReach.ToString();
        if (penalitiCounterUI is not null) penalitiCounterUI.Text = GeneralNumber(penalitiCount);
        if (dribleCounterTMP is not null) dribleCounterTMP.Text = GeneralNumber(dribleCounter);
    }

    public void Pause()
    {
        if (ActiveController is { } c) c.Enabled = false;
        if (scorePauseTMP is not null) scorePauseTMP.Text = score.ToString();
        if (timePauseTMP is not null) timePauseTMP.Text = timer.ToString();
        pauseUI?.SetActive(true);
        Scene.Clock.TimeScale = 0;
    }

    public void Resume()
    {
        if (ActiveController is { } c) c.Enabled = true;
        pauseUI?.SetActive(false);
        Scene.Clock.TimeScale = 1;
    }

    /// <summary>One camera shake, when the player's "camShake" setting is exactly 1.</summary>
    public void shakeCam()
    {
        if (Preferences.GetInt("camShake") != 1) return;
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
    public static string GeneralNumber(float value) => value.ToString("G7", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Puts an object on a spot: its position, rotation and facing.</summary>
    public static void PlaceAt(GameObject obj, Spot spot)
    {
        obj.Transform.Position = new Vector3(spot.Position, obj.Transform.Position.Z);
        obj.Transform.Rotation = spot.Rotation;
        var s = obj.Transform.LocalScale;
        obj.Transform.LocalScale = new Vector2(MathF.Abs(s.X) * (spot.Mirrored ? -1 : 1), s.Y);
    }
}
