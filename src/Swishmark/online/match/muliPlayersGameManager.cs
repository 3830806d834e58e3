using System.Collections;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Match.Rules;
using Swishmark.Match.Scenes;
using Swishmark.Online.Rooms;
using Swishmark.Profile;
using Swishmark.Screens.Flow;

namespace Swishmark.Online.Match;

/// <summary>
/// One device's side of an online one-against-one match. Each device plays a whole match of its own (its
/// ball, basket, clock, power-ups and goal) with the single-player rules of <see cref="MatchManager"/>;
/// the differences live here: the wait panel with the ready handshake and the five-second countdown, a
/// pause that leaves the clock running, no time per basket, the goal's fixed growth per penalty, and the
/// three notices through the room (ready, a point, the win). The first device to find its goal reached at a
/// clock tick wins, is paid and tells the other, which then loses.
/// </summary>
public partial class muliPlayersGameManager : MatchManager
{
    private static readonly ScoreTally tally = new();

    /// <summary>This device's baskets and stars in the running online match (apart from the single-player score).</summary>
    public static int score { get => tally.Value; set => tally.Value = value; }

    protected override ScoreTally Tally => tally;

    /// <summary>The live online match manager; the balls and court items find it here.</summary>
    public static muliPlayersGameManager? GMInstance;

    public const string WinTitle = "Congratulations!";
    public const string LossTitle = "Game Over!";

    /// <summary>What this match is played with; the scene's build hands it in before the manager wakes.</summary>
    public OnlineMatchSetup Setup = OnlineMatchSetup.FromProfile();

    /// <summary>The manager's identity in the room: the notices are sent and received through it; the room's creator owns it.</summary>
    public NetworkIdentity PV = new(OnlineNames.ManagerIdentity);
    public bool viewIsMine;
    /// <summary>This device created the room (the lobby's host); without a room it counts as the host.</summary>
    public bool isHost = true;
    public bool hostIsReady;
    public bool guestIsReady;
    public bool gameStarted;
    public int oponentScore;

    public UiText? OponentScoreTMP;
    public GameObject? readyUpPanel;
    public PanelFader? readuUpPanelAnimator;
    public UiButton? readyButton;
    public GameObject? P1Ready;
    public GameObject? P2Ready;
    public GameObject? startCountDown;
    public UiText? startUpTimerTMP;
    public UiText? GameOverTitleTMP;
    public UiText? GameOverMessageTMP;
    /// <summary>The small line on the scoreboard that says when the opponent or this device's connection is gone.</summary>
    public UiText? connectionStatusTMP;
    public sceneManager? SM;
    public ChallengesWatcher? CW;

    /// <summary>Bounce and friction of the player's ball: 0 regular, 1 softer, 2 livelier.</summary>
    public PhysicsMaterial[] ballMaterial = [BallTemplates.BallMaterial, new(0.55f, 0.5f), new(0.85f, 0.3f)];

    public const string OpponentLeftText = "Opponent left";
    public const string ConnectionLostText = "Connection lost";

    private RoomObjects? net;
    private IRoomService? Rooms => net?.Service;
    private bool listening;
    private RoomNoticeFeed? feed;
    private bool readyPressed;

    public muliPlayersGameManager()
    {
        timer = 200;
        shakeMagniture = 5;
        shakeRoughness = 25;
        shakeFadeIn = 0.25f;
        shakeFadeOut = 0.25f;
        modes = Catalog.OnlineModes;
        // The court's first basket changer comes at 33; the second never in the aimed style.
        PowerUpTimes.FirstChangerFrom = 33;
        PowerUpTimes.SecondChangerInAimedStyle = false;
    }

    protected override bool BasketsAddTime => false;
    protected override bool ChecksGoal => goalToReach >= 1;
    protected override bool ClockEndsAsPractice => true;
    protected override bool PaysPractice => false;
    protected override bool ShakesCamera => Setup.IsReplay ? Setup.CameraShake : base.ShakesCamera;
    protected override bool KeepsResults => !Setup.IsReplay;

    /// <summary>The controller of the own ball, as the online ball it is.</summary>
    private shootingMulti? OwnFlexible => player as shootingMulti;
    private staticShootingMulti? OwnAimed => playerS as staticShootingMulti;

    // When the manager object is created.
    protected internal override void Awake()
    {
        if (GMInstance is { IsAlive: true } other && !ReferenceEquals(other, this) && ReferenceEquals(other.Scene, Scene)) return;
        GMInstance = this;
        score = 0;
        net = Scene.Services.HasRooms ? Scene.Services.RoomObjects : null;
        selectedN = Setup.RoomType;
        Mode = selectedN >= 0 && selectedN < modes.Count ? modes[selectedN] : Setup.Mode;
        viewIsMine = Rooms is not { } rooms || rooms.IsMine(PV);
        isHost = Rooms?.CurrentRoom?.IsCreator ?? true;
        CountMatchInRoom();
        Perks = new SkinPerks(Setup.Skin.Perk);
        gameIsStatic = Setup.IsAimed;
        CreateOwnBall();
        streakIndicator?.SetActive(!gameIsStatic);
        dribbleRow?.SetActive(!gameIsStatic);
        gameStarted = false;
        setupWaitPanel();
        ajustCourt();
        ajustBallSkin();
        ajustParticles();
    }

    /// <summary>The own ball through the room (so the other device shows a copy), with the body only the own ball has.</summary>
    private void CreateOwnBall()
    {
        var count = gameIsStatic ? sBalls.Count : balls.Count;
        if (count == 0) return;
        var index = Setup.BallIndex >= 0 && Setup.BallIndex < count ? Setup.BallIndex : 0;
        var name = gameIsStatic ? OnlineNames.AimedBall(index) : OnlineNames.FlexibleBall(index);
        var spot = gameIsStatic ? staticBallPoint : ballPoint;
        // Without a room (a scene opened on its own) the ball is made here only.
        var ball = net?.Instantiate(name, spot.Position, spot.Rotation)
                   ?? Scene.Instantiate((gameIsStatic ? sBalls : balls)[index], new Vector3(spot.Position, 0), spot.Rotation);
        var controller = AdoptBall(ball);
        if (controller is null) return;
        if (controller is shootingMulti f) f.myBall = true;
        if (controller is staticShootingMulti a) a.myBall = true;
        controller.Enabled = false;
        controller.rb = BallTemplates.AddBody(ball, ballMaterial[0]);
        ajustBallMaterial(controller.rb);
    }

    /// <summary>The own ball's bounce and friction by the selected ball.</summary>
    public void ajustBallMaterial(Rigidbody2D rb)
    {
        var selected = gameIsStatic ? Setup.AimedBall : Setup.FlexibleBall;
        var material = gameIsStatic
            ? selected switch { 3 => ballMaterial[1], 4 => ballMaterial[2], _ => ballMaterial[0] }
            : selected switch { 1 or 3 => ballMaterial[1], 4 => ballMaterial[2], _ => ballMaterial[0] };
        if (rb.GetComponent<CircleCollider2D>() is { } circle) circle.Material = material;
    }

    public void setupWaitPanel()
    {
        gameStarted = false;
        readyUpPanel?.SetActive(true);
        startCountDown?.SetActive(false);
    }

    /// <summary>The court: its background, and its seconds added to the 200 of the online clock.</summary>
    public void ajustCourt() => ApplyCourt(Setup.CourtIndex, Setup.Court);

    public void ajustBallSkin() => ApplySkinPicture(Setup.SkinIndex);

    public void ajustParticles() => ApplySkinEffect(Setup.SkinIndex);

    // Just before the first frame.
    protected internal override void Start()
    {
        if (!ReferenceEquals(GMInstance, this)) return;
        OwnFlexible?.ajustMyBallCollor();
        OwnAimed?.ajustMyBallCollor();
        BeginMatch();
        StartRoutine(lateStart());
        ListenToRoom();
        // A scene opened on its own, with no room: nobody to wait for, as when the opponent has left.
        if (net is null) changeReadyStatForOponenet();
    }

    protected internal override void OnDestroy()
    {
        if (listening)
        {
            feed?.Dispose();
            feed = null;
            Scene.Services.Notices.Applied -= OnNotice;
            listening = false;
        }
        if (ReferenceEquals(GMInstance, this)) GMInstance = null;
    }

    public IEnumerator lateStart()
    {
        yield return Wait.Seconds(0.1f);
        StartRoutine(CheckIfGameStarted());
    }

    /// <summary>Waits for both players' ready, then counts down five seconds and starts the match.</summary>
    public IEnumerator CheckIfGameStarted()
    {
        while (!(hostIsReady && guestIsReady)) yield return Wait.Seconds(0.5f);
        gameStarted = true;
        Journal?.Add("both ready");
        checkForAdditionalPowerToBall();
        for (var i = 0; i < 5; i++)
        {
            if (startUpTimerTMP is not null) startUpTimerTMP.Text = (5 - i).ToString();
            startCountDown?.SetActive(true);
            yield return Wait.Seconds(1);
            if (i == 4)
            {
                readuUpPanelAnimator?.Play("fadeout");
                // A win notice may have ended the match during the wait: then nothing starts.
                if (!gameEnded)
                {
                    if (ActiveController is { } c) c.Enabled = true;
                    setGameMode();
                    Journal?.Add("match started");
                    StartRoutine(GameCountDown());
                }
            }
            startCountDown?.SetActive(false);
        }
        readyUpPanel?.SetActive(false);
        checkStreak();
        Scene.Destroy(readyUpPanel);
    }

    /// <summary>The room's rules at the end of the countdown: the style's dribble or misses, then the record's goal.</summary>
    public void setGameMode()
    {
        var record = selectedN >= 0 && selectedN < modes.Count ? modes[selectedN] : Setup.Mode;
        if (record.IsAimed)
        {
            gameIsStatic = true;
            allowedMisses = 5;
        }
        else
        {
            gameIsStatic = false;
            Dribble.Refill();
            StartRoutine(dribleCounterEN());
        }
        additionalTime = record.additionalTime;
        Goal.Start(record.goalToReach);
        Goal.GrowthRule = GoalRules.FixedPerPenalty(gameIsStatic);
        updateInGameScoreBoard();
    }

    // ---- the handshake ----

    /// <summary>The wait panel's ready control: takes one press, tells the other player.</summary>
    public void setStatToReady()
    {
        if (readyButton is not null) readyButton.Interactable = false;
        if (readyPressed) return;
        readyPressed = true;
        P1Ready?.SetActive(true);
        Send(OnlineNames.ReadyNotice, keep: false);
        if (isHost) hostIsReady = true; else guestIsReady = true;
        Journal?.Add("ready");
    }

    /// <summary>The other player pressed ready (or left before the start).</summary>
    public void changeReadyStatForOponenet()
    {
        P2Ready?.SetActive(true);
        if (isHost) guestIsReady = true; else hostIsReady = true;
        Journal?.Add("opponent ready");
    }

    /// <summary>The wait panel's leave control.</summary>
    public void leaveGame() => StartRoutine(leaveBeforeStart());

    /// <summary>The player who stays sees the leaver as ready and plays alone; this device goes back to the menu.</summary>
    public IEnumerator leaveBeforeStart()
    {
        if (readyButton is not null) readyButton.Interactable = false;
        Send(OnlineNames.ReadyNotice, keep: false);
        UiScreen.Show(SM?.LoadingUI);
        Journal?.Add("leaving");
        yield return Wait.Seconds(0.55f);
        leaveAndDisconnect();
    }

    /// <summary>
    /// The end panel's Watch: the match's recording ends before this frame (the press is not part of the match) and is
    /// handed to the menu, which opens the replay viewer on it; the device leaves the room as with Menu.
    /// </summary>
    public void watchReplay()
    {
        if (Scene.FindFirst<MatchRecorder>()?.FinishBeforeThisFrame() is { } replay) ReplayHandOver.Watch(replay);
        leaveAndDisconnect();
    }

    public void leaveAndDisconnect()
    {
        if (Rooms is { IsConnected: true } rooms) rooms.Disconnect();
        SM?.mainMenu();
    }

    /// <summary>The pause panel; the clock, the basket and the power-ups go on, since the opponent plays on.</summary>
    public void Pause()
    {
        if (ActiveController is { } c) c.Enabled = false;
        Presenter.Paused();
        Journal?.Add("pause");
    }

    public void Resume()
    {
        if (ActiveController is { } c && !gameEnded && gameStarted) c.Enabled = true;
        Presenter.Resumed();
        Journal?.Add("resume");
    }

    // ---- scoring and the end ----

    // The notice says this device's score with it, so one lost on the way (sent as the server between the two
    // devices died) is made up by the next.
    protected override void OnOwnPoint() => Send(OnlineNames.ScoreNotice, keep: false, Score);

    /// <summary>
    /// The other player scored a basket or caught a star. A notice that says the other's score (<paramref name="theirScore"/>)
    /// brings the count up to it, so a notice missed earlier is made up; one without (an older game's) adds one.
    /// The count only grows.
    /// </summary>
    public void otherPlayerScored(int? theirScore = null) => ShowOpponentScore(theirScore is { } total ? total : oponentScore + 1);

    private void ShowOpponentScore(int score)
    {
        oponentScore = Math.Max(oponentScore, score);
        if (OponentScoreTMP is not null) OponentScoreTMP.Text = oponentScore.ToString();
    }

    /// <summary>Whether this device won the match (reaching its goal, at a tick or when its clock ran out). A match is
    /// decided once on each device, so a win stays a win whatever notice comes later.</summary>
    public bool WonOnGoal => gameEnded && gameIsWon;

    /// <summary>
    /// The other player won. A match is decided once on each device: one that has already ended here (its
    /// clock ran out first, or both goals came in the same second) stays exactly as it ended, rewards and end
    /// panel alike, and the profile keeps what it got.
    /// </summary>
    public void oponenetHasWon()
    {
        Journal?.Add("opponent won");
        loseGame();
    }

    protected override void OnWin()
    {
        SendWinNotice();
        Write(GameOverTitleTMP, WinTitle);
        Write(GameOverMessageTMP, getGameOverMotivationMessage());
    }

    protected override void OnLoss()
    {
        Write(GameOverTitleTMP, LossTitle);
        Write(GameOverMessageTMP, getGameOverMotivationMessage());
    }

    /// <summary>The end panel's line for this device's own score.</summary>
    public string getGameOverMotivationMessage() => MotivationMessage(Score);

    public static string MotivationMessage(int score) => score switch
    {
        >= 90 => "(That Was an Amazing Game!)",
        >= 80 => "(That Was an excellent Game!)",
        >= 70 => "(That Was a good Game!)",
        >= 60 => "(That Was a nice Game)",
        >= 50 => "(Nice job)",
        _ => "(Good game, remember to keep training!)",
    };

    protected override void CheckChallenges() => CW?.MarkReachedGoals();

    protected override void SaveProfile() => Ssystem.TrySave();

    // ---- the room ----

    // Notices that could not leave while the connection was down, or that would have reached nobody while the other
    // player was away (the room keeps only the win for players who come back); they go once both are in the room.
    private readonly List<(string Method, bool Keep, object?[] Arguments)> unsent = new();
    private bool opponentAway;

    private void Send(string method, bool keep, params object?[] arguments)
    {
        if (Rooms is not { } rooms || Setup.IsReplay) return;
        if ((keep || !opponentAway) && rooms.RemoteCall(PV, method, keep, arguments)) return;
        Log.Write($"online match: \"{method}\" waits for {(opponentAway ? "the other player" : "the connection")}");
        unsent.Add((method, keep, arguments));
    }

    private void SendUnsent()
    {
        var waiting = unsent.ToArray();
        unsent.Clear();
        foreach (var (method, keep, arguments) in waiting) Send(method, keep, arguments);
    }

    // What the room says reaches the match as notices applied at the start of a frame (a replay's come from its
    // recording): the feed turns the room's reports into them, those that came before this scene was ready first.
    private void ListenToRoom()
    {
        if (net is null || listening) return;
        listening = true;
        Scene.Services.Notices.Applied += OnNotice;
        if (!Setup.IsReplay) feed = new RoomNoticeFeed(net, PV, Scene.Services.Notices, IsOfThisMatch);
    }

    private void OnNotice(Engine.Input.InputEvent notice)
    {
        switch ((RoomNotice)notice.Kind)
        {
            case RoomNotice.OpponentReady: changeReadyStatForOponenet(); break;
            case RoomNotice.OpponentScored: otherPlayerScored(RoomNotices.TheirScore(notice)); break;
            case RoomNotice.OpponentWon: oponenetHasWon(); break;
            case RoomNotice.RematchWanted: OnRematchNotice(); break;
            case RoomNotice.OpponentLeft: OnPlayerLeft(); break;
            case RoomNotice.OpponentBack: OnPlayerEntered(); break;
            case RoomNotice.Disconnected: OnDisconnected((DisconnectCause)notice.Code); break;
            case RoomNotice.BackInRoom: OnRoomJoined(notice.Code); break;
        }
    }

    private void OnPlayerLeft()
    {
        opponentAway = true;
        ShowStatus(OpponentLeftText);
        OnOpponentGoneForRematch();
    }

    private void OnPlayerEntered()
    {
        opponentAway = false;
        ShowStatus("");
        SendUnsent();
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        if (cause != DisconnectCause.ClientRequest) ShowStatus(ConnectionLostText);
    }

    private void OnRoomJoined(int playerCount)
    {
        // Back first (the other player lost its connection too, as when the server between them restarted): what
        // is not kept waits for the other one.
        opponentAway = playerCount < 2;
        ShowStatus(opponentAway ? OpponentLeftText : "");
        Journal?.Add("back in the room");
        SendUnsent();
    }

    private void ShowStatus(string text)
    {
        Write(connectionStatusTMP, text);
        connectionStatusTMP?.GameObject.SetActive(text.Length > 0);
        if (text.Length > 0) Journal?.Add("status " + text);
    }

    private static void Write(UiText? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
