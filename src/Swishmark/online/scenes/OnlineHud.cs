/*
 * Builds the online match's canvas in code, from the scoreboard down to the wait panel, and hands
 * its parts to the match manager. Build runs first and makes the objects while no manager is
 * needed; each section that has parts for the manager queues an action in a shared list. Wire then
 * runs the list against the manager once the scene has created it, filling the manager's fields
 * with the texts, panels and buttons. From then on control goes both ways: buttons call the live
 * manager, and the manager has the parts to change. ReadyNote works apart from that wiring and
 * checks the manager's state at each update.
 */
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match.Scenes;
using Swishmark.Online.Match;
using static Swishmark.Engine.Ui.UiBuilder;

namespace Swishmark.Online.Scenes;

/// <summary>
/// The online match's interface: the scoreboard with both scores and a line for the opponent's or the
/// connection's state, the streak, the penalty card, the pause and end panels (the end panel with its
/// title and message line), the wait panel with both players' ready marks, and the start countdown.
/// </summary>
public sealed class OnlineHud
{
    /// <summary>
    /// Alpha 200 of 255 is about 78% opaque, so the court stays partly visible behind the boxes
    /// that use this colour.
    /// </summary>
    private static readonly Color Panel = new(14, 20, 38, 200);
    private static readonly Color Gold = new(255, 205, 60);
    private static readonly Color Orange = new(255, 140, 40);
    private static readonly Color Green = new(80, 200, 120);
    private static readonly Color Blue = new(70, 130, 230);
    private static readonly Color Caption = new(200, 210, 230);

    /// <summary>
    /// Assignments put off until a manager exists. The lambdas also keep hold of parts that have no
    /// property here, such as the penalty count and the pause texts, so this list is their only way
    /// to the manager.
    /// </summary>
    private readonly List<Action<muliPlayersGameManager>> wiring = new();

    /// <summary>
    /// This and the other properties declared with null! hold null until Build has run its
    /// sections, so a section that reads one must come after the section that sets it.
    /// </summary>
    public UiText Time { get; private set; } = null!;
    public UiText Score { get; private set; } = null!;
    public UiText OpponentScore { get; private set; } = null!;
    /// <summary>Over the opponent's score and on the wait panel's row: "OPPONENT" / "Opponent" until the room says their name.</summary>
    public UiText OpponentCaption { get; private set; } = null!;
    public UiText OpponentRowName { get; private set; } = null!;
    /// <summary>
    /// Its Shown name is also read when a match is recorded, to keep the opponent's name in the
    /// replay.
    /// </summary>
    public OpponentNameLabels NameLabels { get; private set; } = null!;
    public UiText Goal { get; private set; } = null!;
    public UiText Status { get; private set; } = null!;
    public UiButton PauseButton { get; private set; } = null!;
    public UiButton ResumeButton { get; private set; } = null!;
    public UiButton ReadyButton { get; private set; } = null!;
    public UiButton LeaveButton { get; private set; } = null!;
    public UiButton MenuButton { get; private set; } = null!;
    public UiButton RematchButton { get; private set; } = null!;
    /// <summary>
    /// The scene switches this button off when the match has no recorder, since there would be no
    /// replay to watch.
    /// </summary>
    public UiButton WatchButton { get; private set; } = null!;
    public GameObject WaitPanel { get; private set; } = null!;
    public GameObject EndPanel { get; private set; } = null!;
    public UiText EndTitle { get; private set; } = null!;
    public UiText EndMessage { get; private set; } = null!;
    public UiText EndFame { get; private set; } = null!;
    public UiText EndCoins { get; private set; } = null!;
    public UiText EndTrophies { get; private set; } = null!;

    /// <summary>What the end panel says when the clock ran out before either goal.</summary>
    public const string ClockTitle = "Time's up!";
    /// <summary>
    /// First text of EndMessage, as ClockTitle is of EndTitle; both texts are handed to the
    /// manager, so another ending can replace them.
    /// </summary>
    public const string ClockMessage = "(Nobody reached the goal)";

    /// <summary>
    /// Makes the whole interface but connects nothing to a manager: the caller must follow with
    /// Wire. The order of the sections matters where a later step reads a property an earlier one
    /// set.
    /// </summary>
    public static OnlineHud Build(Scene scene, GameLook look)
    {
        var hud = new OnlineHud();
        var canvas = Canvas(scene, "Online Match Canvas");
        hud.BuildScoreboard(canvas, look);
        hud.BuildStreakAndCard(canvas, look);
        var hint = ThrowHint.Build(canvas, look);
        hud.wiring.Add(m => hint.Watch(m));
        var marker = OverheadBallMarker.Build(canvas, look);
        hud.wiring.Add(m => marker.Match = m);
        hud.BuildPause(canvas, look);
        hud.BuildEndPanel(canvas, look);
        hud.BuildWaitPanel(canvas, look);
        // Must come after BuildScoreboard and BuildWaitPanel, which set the two labels. The array
        // takes their values at this moment, so an earlier call would store nulls and fail when
        // the first name arrives.
        hud.NameLabels = canvas.AddComponent(new OpponentNameLabels { Labels = [hud.OpponentCaption, hud.OpponentRowName] });
        MatchHud.ApplySlices(canvas, look);
        return hud;
    }

    /// <summary>
    /// Runs the queued actions in the order they were added. The scene calls it before adding the
    /// manager as a component, so the manager's fields are filled by the time it joins the scene.
    /// </summary>
    public void Wire(muliPlayersGameManager manager)
    {
        foreach (var w in wiring) w(manager);
    }

    /// <summary>
    /// Looked up at each press, not captured when the buttons are made, because the manager is
    /// created after the interface. With no manager yet, the ?. in the handlers turns a press into
    /// nothing.
    /// </summary>
    private static muliPlayersGameManager? Live => muliPlayersGameManager.GMInstance;

    /// <summary>
    /// Positions are a fraction of the parent plus an offset, with y growing downwards. The four
    /// columns stand 0.25 apart, which is 172 on the 688-wide bar, so texts 170 wide sit side by
    /// side without overlapping.
    /// </summary>
    private void BuildScoreboard(GameObject canvas, GameLook look)
    {
        var bar = Image(canvas, "Scoreboard", look.Panel, Panel, new(0.5f, 0), new(0, 16), new(688, 150));
        bar.Pivot = new(0.5f, 0);
        (string Caption, float X)[] columns = [("TIME", 0.13f), ("YOU", 0.38f), ("OPPONENT", 0.63f), ("GOAL", 0.88f)];
        foreach (var (caption, x) in columns)
        {
            var label = Text(bar.GameObject, caption + " Caption", caption, 22, new(x, 0.2f), Vector2.Zero, new(170, 30), color: Caption);
            // Picks out the caption by its literal text. If the word changes in the columns table
            // it must change here too, or OpponentCaption stays null and the name labels break.
            if (caption == "OPPONENT") OpponentCaption = label;
        }
        Time = Text(bar.GameObject, "Time", "200", 50, new(0.13f, 0.58f), Vector2.Zero, new(170, 64), bold: true, outline: true);
        Score = Text(bar.GameObject, "Score", "0", 62, new(0.38f, 0.58f), Vector2.Zero, new(170, 72), color: Gold, bold: true, outline: true);
        OpponentScore = Text(bar.GameObject, "Opponent Score", "0", 54, new(0.63f, 0.58f), Vector2.Zero, new(170, 64),
            color: new(140, 200, 255), bold: true, outline: true);
        Goal = Text(bar.GameObject, "Goal", "0", 50, new(0.88f, 0.58f), Vector2.Zero, new(170, 64), bold: true, outline: true);
        Status = Text(canvas, "Connection Status", "", 26, new(0.5f, 0), new(0, 178), new(420, 36), color: new(255, 120, 110), bold: true);
        // Starts hidden with an empty text; the manager receives it as connectionStatusTMP.
        Status.GameObject.SetActive(false);

        var row = Image(canvas, "Penalty Row", look.Panel, Panel, new(0, 0), new(16, 220), new(300, 52));
        row.Pivot = Vector2.Zero;
        Text(row.GameObject, "Penalties Label", "Penalties", 24, new(0.38f, 0.5f), Vector2.Zero, new(190, 40));
        var penalties = Text(row.GameObject, "Penalties", "0", 30, new(0.83f, 0.5f), Vector2.Zero, new(90, 40), color: Orange, bold: true);
        var dribble = Image(canvas, "Dribble Row", look.Panel, Panel, new(1, 0), new(-16, 220), new(230, 52));
        // Pivot and anchor share the right edge, so the offset of -16 leaves a margin of 16 there,
        // mirroring the penalty row on the left. With another pivot the row would shift sideways.
        dribble.Pivot = new(1, 0);
        Text(dribble.GameObject, "Dribble Label", "Dribble", 24, new(0.38f, 0.5f), Vector2.Zero, new(140, 40));
        var dribbleValue = Text(dribble.GameObject, "Dribble", "5", 30, new(0.82f, 0.5f), Vector2.Zero, new(80, 40), color: Orange, bold: true);
        // Without a pause icon the button falls back to the caption "II", so it is never blank;
        // with an icon the caption is null.
        PauseButton = Button(canvas, "Pause Button", look.Button, new(255, 255, 255, 230), new(1, 0), new(-46, 312), new(76, 76),
            () => Live?.Pause(), icon: look.PauseIcon, caption: look.PauseIcon is null ? "II" : null);
        // Esc and the gamepad's Start pause; while the match is played, Space and A are the throw's, not this button's.
        PauseButton.Focusable = false;
        wiring.Add(m =>
        {
            m.TimeTMP = Time; m.scoreTMP = Score; m.OponentScoreTMP = OpponentScore; m.goalTMP = Goal;
            m.penalitiCounterUI = penalties; m.dribleCounterTMP = dribbleValue; m.dribbleRow = dribble.GameObject;
            m.connectionStatusTMP = Status;
        });
    }

    private void BuildStreakAndCard(GameObject canvas, GameLook look)
    {
        var name = Text(canvas, "Streak Name", "None", 30, new(0.5f, 0), new(0, 282), new(300, 40), color: Gold, bold: true, outline: true);
        var indicator = Group(canvas, "Streak Balls", new(0.5f, 0), new(0, 330), new(330, 44));
        var balls = new List<GameObject>();
        // Six balls, 54 apart and 40 wide, centred at 30, 84 and so on up to 300. In the 330-wide
        // group that leaves 10 free at both ends, so another ball needs a wider group. Without a
        // streak picture the first ball skin is used, which requires BallSkins to hold at least
        // one.
        for (var i = 0; i < 6; i++)
            balls.Add(Image(indicator, "Streak Ball " + i, look.StreakBall ?? look.BallSkins[0], Color.White,
                new(0, 0.5f), new(30 + i * 54, 0), new(40, 40)).GameObject);
        var banner = Image(canvas, "Streak Banner", look.Ribbon, Orange, new(0.5f, 0.3f), Vector2.Zero, new(560, 130));
        var bannerText = Text(banner.GameObject, "Streak Banner Text", "", 62, new(0.5f, 0.45f), Vector2.Zero, new(540, 90), bold: true, outline: true);
        banner.GameObject.AddComponent(new UiPop());
        var cardHolder = Group(canvas, "Penalty Card", new(0.5f, 0.42f), Vector2.Zero, new(190, 260));
        // Relies on Group giving its object a UiImage; without one this line throws. The group is
        // taken from the holder, not the card, and goes to the manager as CG.
        var group = cardHolder.GetComponent<UiImage>()!.WithGroup();
        var card = Image(cardHolder, "Card", look.Card, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(150, 210));
        cardHolder.AddComponent(new UiPop());
        wiring.Add(m =>
        {
            m.streakName = name; m.streakIndicator = indicator; m.streakBalls = balls;
            m.streakImgVfx = banner.GameObject; m.streakTextTMP = bannerText;
            m.penalitywarningVfx = cardHolder; m.penalityCardColor = card; m.CG = group;
        });
    }

    private void BuildPause(GameObject canvas, GameLook look)
    {
        // Everything on the pause panel is a child of this shade, so switching the one object
        // shows or hides it all. OnlineBackKey reads this object's active state, through pauseUI,
        // to choose between Pause and Resume.
        var shade = Image(canvas, "Pause Panel", null, new(0, 0, 0, 150), Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true, blocksPointer: true);
        var panel = Image(shade.GameObject, "Pause Box", look.Panel, Panel, new(0.5f, 0.45f), Vector2.Zero, new(520, 560));
        Text(panel.GameObject, "Paused", "Paused", 60, new(0.5f, 0.13f), Vector2.Zero, new(400, 80), bold: true);
        Text(panel.GameObject, "Clock Note", "The clock keeps running", 26, new(0.5f, 0.25f), Vector2.Zero, new(440, 36), color: Caption);
        Text(panel.GameObject, "Score Label", "Score", 30, new(0.3f, 0.37f), Vector2.Zero, new(200, 40));
        Text(panel.GameObject, "Time Label", "Time", 30, new(0.7f, 0.37f), Vector2.Zero, new(200, 40));
        // Separate texts from the scoreboard's Score and Time: the manager has to fill these as
        // well, through scorePauseTMP and timePauseTMP.
        var score = Text(panel.GameObject, "Pause Score", "0", 52, new(0.3f, 0.49f), Vector2.Zero, new(200, 64), color: Gold, bold: true);
        var time = Text(panel.GameObject, "Pause Time", "0", 52, new(0.7f, 0.49f), Vector2.Zero, new(200, 64), bold: true);
        ResumeButton = Button(panel.GameObject, "Resume Button", look.Button, Green, new(0.5f, 0.68f), Vector2.Zero, new(300, 84),
            () => Live?.Resume(), caption: "Resume", fontSize: 38);
        ResumeButton.StartsFocused = true;
        Button(panel.GameObject, "Quit Button", look.Button, new(220, 80, 70), new(0.5f, 0.87f), Vector2.Zero, new(300, 84),
            () => Live?.leaveAndDisconnect(), caption: "Leave match", fontSize: 34);
        wiring.Add(m => { m.pauseUI = shade.GameObject; m.scorePauseTMP = score; m.timePauseTMP = time; });
    }

    private void BuildEndPanel(GameObject canvas, GameLook look)
    {
        var shade = Image(canvas, "Game Over Panel", null, new(0, 0, 0, 160), Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true, blocksPointer: true);
        EndPanel = shade.GameObject;
        var panel = Image(shade.GameObject, "Game Over Box", look.Panel, Panel, new(0.5f, 0.47f), Vector2.Zero, new(600, 800));
        EndTitle = Text(panel.GameObject, "Game Over Title", ClockTitle, 60, new(0.5f, 0.08f), Vector2.Zero, new(560, 80), color: Gold, bold: true, outline: true);
        EndMessage = Text(panel.GameObject, "Game Over Message", ClockMessage, 28, new(0.5f, 0.16f), Vector2.Zero, new(560, 44), color: Caption);
        var rows = new (string Label, Picture? Icon)[] { ("Fame", look.FameStar), ("Coins", look.Coin), ("Trophies", look.Trophy) };
        var values = new UiText[3];
        // Rows sit at 0.27, 0.36 and 0.45 of the 800-high box, 72 apart, which leaves 20 between
        // the 52-high icons. The index ties a row to its value: reordering the rows table means
        // reordering the EndFame tuple and the wiring below.
        for (var i = 0; i < 3; i++)
        {
            var y = 0.27f + i * 0.09f;
            Image(panel.GameObject, rows[i].Label + " Icon", rows[i].Icon, Color.White, new(0.2f, y), Vector2.Zero, new(52, 52));
            Text(panel.GameObject, rows[i].Label + " Label", rows[i].Label, 34, new(0.47f, y), Vector2.Zero, new(220, 50), TextAlign.Left);
            values[i] = Text(panel.GameObject, rows[i].Label + " Value", "0", 40, new(0.78f, y), Vector2.Zero, new(180, 50), TextAlign.Right, bold: true);
        }
        (EndFame, EndCoins, EndTrophies) = (values[0], values[1], values[2]);
        var penalties = EndRow(panel.GameObject, "Penalties", 0.57f);
        var streak = EndRow(panel.GameObject, "Best streak", 0.64f);
        var bonus = EndRow(panel.GameObject, "Streak bonus", 0.71f);
        // Watch over the row of the room's two ways on: the match just played, in the replay viewer (leaving the room as Menu does).
        WatchButton = Button(panel.GameObject, "Watch Button", look.Button, Blue, new(0.5f, 0.785f), Vector2.Zero, new(240, 62),
            () => Live?.watchReplay(), caption: "Watch", fontSize: 30);
        RematchButton = Button(panel.GameObject, "Rematch Button", look.Button, Orange, new(0.28f, 0.9f), Vector2.Zero, new(250, 90),
            () => Live?.requestRematch(), caption: muliPlayersGameManager.RematchText, fontSize: 32);
        RematchButton.StartsFocused = true;
        // Finds the text by the name the button's label is expected to carry. If nothing has that
        // name the result is null, and rematchTMP is then wired as null without an error here.
        var rematchLabel = RematchButton.GameObject.Find("Rematch Button Label")?.GetComponent<UiText>();
        // Calls the live manager's TickRematch at each of its updates, which is what drives the
        // button's remaining time.
        RematchButton.GameObject.AddComponent(new RematchTicker());
        MenuButton = Button(panel.GameObject, "Menu Button", look.Button, Green, new(0.72f, 0.9f), Vector2.Zero, new(250, 90),
            () => Live?.leaveAndDisconnect(), caption: "Menu", fontSize: 38);
        wiring.Add(m =>
        {
            m.GameOverUI = shade.GameObject; m.GameOverTitleTMP = EndTitle; m.GameOverMessageTMP = EndMessage;
            m.fameEndGameTMP = values[0]; m.coinsEndGameTMP = values[1]; m.trophiesEndGameTMP = values[2];
            m.PenalitiesEndGameTMP = penalties; m.streakCounterTmp = streak; m.streakBonusTmp = bonus;
            m.rematchButton = RematchButton; m.rematchTMP = rematchLabel;
        });
    }

    /// <summary>
    /// Adds a fixed label and returns only the value's text, starting at "0", for the caller to
    /// wire. The value's object is named "End " plus the label.
    /// </summary>
    private static UiText EndRow(GameObject panel, string label, float y)
    {
        Text(panel, label + " Label", label, 30, new(0.42f, y), Vector2.Zero, new(260, 44), TextAlign.Left);
        return Text(panel, "End " + label, "0", 34, new(0.78f, y), Vector2.Zero, new(180, 44), TextAlign.Right);
    }

    private void BuildWaitPanel(GameObject canvas, GameLook look)
    {
        var shade = Image(canvas, "Ready Up Panel", null, new(0, 0, 0, 170), Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true, blocksPointer: true);
        WaitPanel = shade.GameObject;
        shade.WithGroup();
        var fader = shade.GameObject.AddComponent(new PanelFader());
        // Top to bottom: the title, both players' rows, the note (where the countdown comes, over it), Ready and Leave:
        // the countdown covers neither control, so the pressed Ready and the way out stay in sight while it counts.
        var box = Image(shade.GameObject, "Ready Up Box", look.Panel, Panel, new(0.5f, 0.5f), Vector2.Zero, new(600, 700));
        Text(box.GameObject, "Ready Up Title", "Get ready!", 58, new(0.5f, 0.1f), Vector2.Zero, new(540, 80), color: Gold, bold: true, outline: true);
        // The "You" row becomes P1Ready and the other P2Ready in the wiring below, so P1 here
        // means the player at this device, whichever side created the room.
        var you = PlayerRow(box.GameObject, "You", 0.25f);
        var opponent = PlayerRow(box.GameObject, "Opponent", 0.37f);
        // Depends on PlayerRow naming its text who + " Name". Renaming it there, or passing
        // another word for the opponent, makes this lookup fail with an exception while the scene
        // is built.
        OpponentRowName = box.GameObject.Find("Opponent Name")!.GetComponent<UiText>()!;
        var note = Text(box.GameObject, "Ready Up Note", "The match starts when both players are ready", 24, new(0.5f, 0.545f), Vector2.Zero,
            new(540, 60), color: Caption);
        // Sits on the box and not on the note it switches off, so hiding the note does not touch
        // the component that has to show it again.
        box.GameObject.AddComponent(new ReadyNote(note.GameObject));
        ReadyButton = Button(box.GameObject, "Ready Button", look.Button, Green, new(0.5f, 0.725f), Vector2.Zero, new(320, 96),
            () => Live?.setStatToReady(), caption: "Ready", fontSize: 44);
        ReadyButton.StartsFocused = true;
        // Calls leaveGame, whereas the pause and end panels' ways out call leaveAndDisconnect;
        // keep the two apart when changing how a player leaves.
        LeaveButton = Button(box.GameObject, "Leave Button", look.Button, new(220, 80, 70), new(0.5f, 0.88f), Vector2.Zero, new(260, 76),
            () => Live?.leaveGame(), caption: "Leave", fontSize: 32);
        // Shares the note's height, 0.545 of the 700-high box. At 130 high it spans about 317 to
        // 446, clear of the opponent's row ending at 294 and of Ready starting near 460.
        var countdown = Image(box.GameObject, "Start Countdown", look.Panel, new(30, 40, 70, 245), new(0.5f, 0.545f), Vector2.Zero, new(380, 130));
        Text(countdown.GameObject, "Start Countdown Caption", "Starting in", 28, new(0.3f, 0.5f), Vector2.Zero, new(200, 40), color: Caption);
        var digit = Text(countdown.GameObject, "Start Countdown Digit", "5", 100, new(0.75f, 0.5f), Vector2.Zero, new(150, 120),
            color: Gold, bold: true, outline: true);
        countdown.GameObject.AddComponent(new UiPop());
        wiring.Add(m =>
        {
            m.readyUpPanel = shade.GameObject; m.readuUpPanelAnimator = fader; m.readyButton = ReadyButton;
            m.P1Ready = you; m.P2Ready = opponent; m.startCountDown = countdown.GameObject; m.startUpTimerTMP = digit;
        });
    }

    /// <summary>A player's row on the wait panel; the returned mark shows once that player is ready.</summary>
    private static GameObject PlayerRow(GameObject box, string who, float y)
    {
        var row = Image(box, who + " Row", null, new(255, 255, 255, 24), new(0.5f, y), Vector2.Zero, new(500, 70));
        Text(row.GameObject, who + " Name", who, 34, new(0.3f, 0.5f), Vector2.Zero, new(260, 50), TextAlign.Left, bold: true);
        Text(row.GameObject, who + " Waiting", "waiting...", 28, new(0.75f, 0.5f), Vector2.Zero, new(200, 50), color: Caption);
        // Centred on the same spot as "waiting...", and added after it, so the shown mark covers
        // that text and nothing has to hide it.
        var mark = Image(row.GameObject, who + " Ready", null, Green, new(0.75f, 0.5f), Vector2.Zero, new(190, 54));
        Text(mark.GameObject, who + " Ready Text", "READY", 32, new(0.5f, 0.5f), Vector2.Zero, new(190, 50), bold: true);
        mark.GameObject.AddComponent(new UiPop());
        // Hidden from the start, so a player counts as waiting on screen until the manager
        // switches the mark on.
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }
}

/// <summary>The wait panel's note says what the match waits for; once both players are ready the countdown takes its place.</summary>
public sealed class ReadyNote(GameObject note) : Component
{
    protected internal override void Update()
    {
        // The pattern also matches null, so the note shows both before a manager exists and while
        // its match has not started.
        var waiting = muliPlayersGameManager.GMInstance is not { gameStarted: true };
        // Acts only on a change: SetActive runs when the state flips, not at every update.
        if (note.ActiveSelf != waiting) note.SetActive(waiting);
    }
}
