using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using static Swishmark.Engine.Ui.UiBuilder;

namespace Swishmark.Match.Scenes;

/// <summary>
/// The match's interface: the scoreboard, the pause button and panel, the streak banner, name and balls, the
/// penalty card with the scoring-block countdown, the tip bubble, the drag hint, the first match's throw hint
/// and the end panel.
/// The layout keeps out of the basket's way on every spot it can take: the scoreboard, its pills and the pause
/// button share the top band above the highest basket; the streak name, its throws and the card stay in the
/// middle column, which the basket never enters (it stands on the left or the right); the tip bubble sits low,
/// between the lowest basket and the floor.
/// </summary>
public sealed class MatchHud
{
    private static readonly Color Panel = new(14, 20, 38, 246);
    /// <summary>The shade over the court behind the pause and end panels.</summary>
    private static readonly Color Dim = new(0, 0, 0, 175);
    private static readonly Color Gold = new(255, 205, 60);
    private static readonly Color Orange = new(255, 140, 40);

    private readonly List<Action<game_manager>> wiring = new();

    public UiText Time { get; private set; } = null!;
    public UiText Score { get; private set; } = null!;
    public UiText Goal { get; private set; } = null!;
    public UiText Penalties { get; private set; } = null!;
    public UiText Dribble { get; private set; } = null!;
    public UiButton PauseButton { get; private set; } = null!;
    public UiButton ResumeButton { get; private set; } = null!;
    public UiButton RetryButton { get; private set; } = null!;
    public UiButton MenuButton { get; private set; } = null!;

    /// <summary>The end panel's Watch: the match just played, in the replay viewer (a match that is a replay has none).</summary>
    public UiButton WatchButton { get; private set; } = null!;
    public UiButton PauseMenuButton { get; private set; } = null!;

    /// <summary>What the end panel's retry does; the scene flow replaces it (by default the same mode again).</summary>
    public Action Retry { get; set; } = () => game_manager.GMInstance?.RequestRetry();

    /// <summary>What the menu buttons of the end and pause panels do; the scene flow sets it.</summary>
    public Action ToMenu { get; set; } = () => { };

    /// <summary>What the end panel's Watch does; the composition hands it the scene flow's.</summary>
    public Action Watch { get; set; } = () => { };
    public ProfileNoticeBanner ProfileNotice { get; private set; } = null!;

    /// <summary>The first match's hint of how to throw.</summary>
    public ThrowHint ThrowHint { get; private set; } = null!;

    public static MatchHud Build(Scene scene, GameLook look)
    {
        var hud = new MatchHud();
        var canvas = Canvas(scene, "Match Canvas");
        hud.BuildScoreboard(canvas, look);
        hud.BuildStreak(canvas, look);
        hud.BuildCardAndTips(canvas, look);
        var hint = ThrowHint.Build(canvas, look);
        hud.ThrowHint = hint;
        hud.wiring.Add(m => { hint.Watch(m); hint.Covering = m.tipBubble; });
        // Over the scoreboard, under the panels: the marker of a ball thrown above the view.
        var marker = OverheadBallMarker.Build(canvas, look);
        hud.wiring.Add(m => marker.Match = m);
        hud.BuildPause(canvas, look);
        hud.BuildEndPanel(canvas, look);
        hud.ProfileNotice = ProfileNoticeBanner.Build(canvas, look);
        ApplySlices(canvas, look);
        return hud;
    }

    /// <summary>Panels, buttons and ribbons stretch with their corners kept.</summary>
    public static void ApplySlices(GameObject canvas, GameLook look)
    {
        int SliceOf(Picture? p) => p is null ? 0 : p == look.Panel || p == look.HudPanel ? look.PanelSlice : p == look.Button ? look.ButtonSlice
            : p == look.Ribbon ? look.RibbonSlice : 0;
        foreach (var image in canvas.GetComponentsInChildren<UiImage>()) image.Slice = SliceOf(image.Picture);
        foreach (var button in canvas.GetComponentsInChildren<UiButton>()) button.Slice = SliceOf(button.Picture);
    }

    /// <summary>Hands the manager its labels, panels and buttons.</summary>
    public void Wire(game_manager manager)
    {
        foreach (var w in wiring) w(manager);
    }

    private void BuildScoreboard(GameObject canvas, GameLook look)
    {
        var glass = look.HudPanel ?? look.Panel;
        var tint = look.HudPanel is null ? Panel : Color.White;
        var bar = Image(canvas, "Scoreboard", glass, tint, new(0.5f, 0), new(0, 10), new(688, 124));
        bar.Pivot = new(0.5f, 0);
        Label(bar.GameObject, "TIME", new(0.16f, 0.22f));
        Label(bar.GameObject, "SCORE", new(0.5f, 0.22f));
        Label(bar.GameObject, "GOAL", new(0.84f, 0.22f));
        // On the opaque glass the figures need no outline (each outline is five more draws of the text).
        Time = Text(bar.GameObject, "Time", "60", 54, new(0.16f, 0.62f), Vector2.Zero, new(200, 64), bold: true);
        Score = Text(bar.GameObject, "Score", "0", 66, new(0.5f, 0.62f), Vector2.Zero, new(200, 72), color: Gold, bold: true);
        Goal = Text(bar.GameObject, "Goal", "0", 54, new(0.84f, 0.62f), Vector2.Zero, new(200, 64), bold: true);
        // The second row: penalties on the left, the pause button in the middle, the dribble counter on the right.
        var row = Image(canvas, "Penalty Row", glass, tint, new(0, 0), new(16, 142), new(276, 52));
        row.Pivot = Vector2.Zero;
        Text(row.GameObject, "Penalties Label", "Penalties", 26, new(0.38f, 0.5f), Vector2.Zero, new(190, 40));
        Penalties = Text(row.GameObject, "Penalties", "0", 32, new(0.84f, 0.5f), Vector2.Zero, new(90, 40), color: Orange, bold: true);
        var dribble = Image(canvas, "Dribble Row", glass, tint, new(1, 0), new(-16, 142), new(276, 52));
        dribble.Pivot = new(1, 0);
        Text(dribble.GameObject, "Dribble Label", "Dribble", 26, new(0.38f, 0.5f), Vector2.Zero, new(190, 40));
        Dribble = Text(dribble.GameObject, "Dribble", "5", 32, new(0.84f, 0.5f), Vector2.Zero, new(90, 40), color: Orange, bold: true);
        PauseButton = Button(canvas, "Pause Button", look.Button, new(255, 255, 255, 240), new(0.5f, 0), new(0, 168), new(64, 64),
            () => game_manager.GMInstance?.Pause(), icon: look.PauseIcon, caption: look.PauseIcon is null ? "II" : null);
        // Esc and the gamepad's Start pause; while the match is played, Space and A are the throw's, not this button's.
        PauseButton.Focusable = false;
        wiring.Add(m =>
        {
            m.TimeTMP = Time; m.scoreTMP = Score; m.goalTMP = Goal; m.penalitiCounterUI = Penalties; m.dribleCounterTMP = Dribble;
            m.dribbleRow = dribble.GameObject;
        });
    }

    private void BuildStreak(GameObject canvas, GameLook look)
    {
        var name = Text(canvas, "Streak Name", "None", 30, new(0.5f, 0), new(0, 226), new(280, 36), color: Gold, bold: true, outline: true);
        // The throws left before the streak is lost: a ball for each, on a row of slots that keeps its length as
        // they are used up, with a caption that says what it counts.
        var indicator = Group(canvas, "Streak Balls", new(0.5f, 0), new(0, 264), new(270, 40));
        var balls = new List<GameObject>();
        var ball = look.StreakBall ?? look.BallSkins[0];
        for (var i = 0; i < 6; i++)
        {
            var at = new Vector2(22 + i * 45, 0);
            Image(indicator, "Streak Slot " + i, ball, new(255, 255, 255, 60), new(0, 0.5f), at, new(30, 30));
            var mark = Image(indicator, "Streak Ball " + i, ball, Color.White, new(0, 0.5f), at, new(36, 36));
            balls.Add(mark.GameObject);
        }
        Text(indicator, "Streak Balls Caption", "throws left", 20, new(0.5f, 1), new(0, 14), new(270, 30),
            color: new(235, 240, 250), bold: true, outline: true);
        var banner = Image(canvas, "Streak Banner", look.Ribbon, Orange, new(0.5f, 0.3f), Vector2.Zero, new(560, 130));
        var bannerText = Text(banner.GameObject, "Streak Banner Text", "", 62, new(0.5f, 0.45f), Vector2.Zero, new(380, 90), bold: true, outline: true);
        banner.GameObject.AddComponent(new UiPop());
        wiring.Add(m =>
        {
            m.streakName = name; m.streakIndicator = indicator; m.streakBalls = balls;
            m.streakImgVfx = banner.GameObject; m.streakTextTMP = bannerText;
        });
    }

    private void BuildCardAndTips(GameObject canvas, GameLook look)
    {
        var cardHolder = Group(canvas, "Penalty Card", new(0.5f, 0.42f), Vector2.Zero, new(200, 270));
        var group = cardHolder.GetComponent<UiImage>()!.WithGroup();
        var card = Image(cardHolder, "Card", look.Card, Color.White, new(0.5f, 0.42f), Vector2.Zero, new(168, 224));
        var symbol = Image(card.GameObject, "Card Symbol", look.CautionSymbol, Color.White, new(0.5f, 0.38f), Vector2.Zero, new(96, 96));
        var cardName = Text(card.GameObject, "Card Name", "", 24, new(0.5f, 0.78f), Vector2.Zero, new(150, 56), bold: true, outline: true);
        cardHolder.AddComponent(new UiPop());
        // The seconds left of a scoring block: a small badge under the card, seen while a penalty's card is up
        // and a block is counting down (a basket's own short block shows nothing).
        var blockBadge = Image(cardHolder, "Scoring Block Badge", look.HudPanel ?? look.Panel, look.HudPanel is null ? Panel : Color.White,
            new(0.5f, 1), new(0, -18), new(150, 36));
        Text(blockBadge.GameObject, "Scoring Block Caption", "no basket", 18, new(0.4f, 0.5f), Vector2.Zero, new(100, 30), color: new(200, 210, 230));
        var blockTimer = Text(blockBadge.GameObject, "Scoring Block", "", 24, new(0.84f, 0.5f), Vector2.Zero, new(40, 30), color: Orange, bold: true);
        cardHolder.AddComponent(new CardFace(card, symbol, cardName, look.CautionSymbol, look.SendOffSymbol, blockBadge.GameObject, blockTimer));
        var bubble = Image(canvas, "Tip Bubble", look.Bubble, Color.White, new(0.5f, 0), new(0, 880), new(640, 176));
        bubble.Pivot = new(0.5f, 0);
        var bubbleGroup = bubble.WithGroup();
        var bubbleText = Text(bubble.GameObject, "Tip Text", "", 28, new(0.5f, 0.4f), Vector2.Zero, new(580, 130), color: new(30, 34, 50));
        var finger = Image(canvas, "Drag Hint", look.DragHint, new(255, 255, 255, 220), new(0.5f, 0), new(0, 784), new(150, 150));
        finger.GameObject.AddComponent(new UiPulse());
        wiring.Add(m =>
        {
            m.penalitywarningVfx = cardHolder; m.penalityCardColor = card; m.CG = group; m.penalityTimer = blockTimer;
            m.tipBubble = bubble.GameObject; m.tipBubbleCG = bubbleGroup; m.tipBubbleTMP = bubbleText; m.fingerUI = finger.GameObject;
            var face = cardHolder.GetComponent<CardFace>()!;
            face.YellowColor = m.yellowCard;
            face.RedColor = m.redCard;
        });
    }

    private void BuildPause(GameObject canvas, GameLook look)
    {
        var shade = Image(canvas, "Pause Panel", null, Dim, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true, blocksPointer: true);
        var panel = Image(shade.GameObject, "Pause Box", look.Panel, Panel, new(0.5f, 0.45f), Vector2.Zero, new(560, 480));
        Text(panel.GameObject, "Paused", "Paused", 60, new(0.5f, 0.16f), Vector2.Zero, new(400, 80), bold: true);
        Text(panel.GameObject, "Score Label", "Score", 30, new(0.3f, 0.38f), Vector2.Zero, new(200, 40));
        Text(panel.GameObject, "Time Label", "Time", 30, new(0.7f, 0.38f), Vector2.Zero, new(200, 40));
        var score = Text(panel.GameObject, "Pause Score", "0", 52, new(0.3f, 0.52f), Vector2.Zero, new(200, 64), color: Gold, bold: true);
        var time = Text(panel.GameObject, "Pause Time", "0", 52, new(0.7f, 0.52f), Vector2.Zero, new(200, 64), bold: true);
        ResumeButton = Button(panel.GameObject, "Resume Button", look.Button, new(80, 200, 120), new(0.27f, 0.8f), Vector2.Zero, new(220, 96),
            () => game_manager.GMInstance?.Resume(), caption: "Resume", fontSize: 38);
        ResumeButton.StartsFocused = true;
        PauseMenuButton = Button(panel.GameObject, "Pause Menu Button", look.Button, new(70, 130, 230), new(0.73f, 0.8f), Vector2.Zero, new(220, 96),
            () => ToMenu(), caption: "Menu", fontSize: 38);
        wiring.Add(m => { m.pauseUI = shade.GameObject; m.scorePauseTMP = score; m.timePauseTMP = time; });
    }

    private void BuildEndPanel(GameObject canvas, GameLook look)
    {
        var shade = Image(canvas, "Game Over Panel", null, Dim, Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true, blocksPointer: true);
        var panel = Image(shade.GameObject, "Game Over Box", look.Panel, Panel, new(0.5f, 0.47f), Vector2.Zero, new(600, 760));
        var title = Text(panel.GameObject, "Result", "", 64, new(0.5f, 0.09f), Vector2.Zero, new(560, 80), color: Gold, bold: true, outline: true);
        var rows = new (string Label, Picture? Icon)[] { ("Fame", look.FameStar), ("Coins", look.Coin), ("Trophies", look.Trophy) };
        var values = new UiText[3];
        for (var i = 0; i < 3; i++)
        {
            var y = 0.22f + i * 0.1f;
            Image(panel.GameObject, rows[i].Label + " Icon", rows[i].Icon, Color.White, new(0.2f, y), Vector2.Zero, new(52, 52));
            Text(panel.GameObject, rows[i].Label + " Label", rows[i].Label, 34, new(0.47f, y), Vector2.Zero, new(220, 50), TextAlign.Left);
            values[i] = Text(panel.GameObject, rows[i].Label + " Value", "0", 40, new(0.78f, y), Vector2.Zero, new(180, 50), TextAlign.Right, bold: true);
        }
        Text(panel.GameObject, "Penalties Label", "Penalties", 30, new(0.42f, 0.55f), Vector2.Zero, new(260, 44), TextAlign.Left);
        var penalties = Text(panel.GameObject, "End Penalties", "0", 34, new(0.78f, 0.55f), Vector2.Zero, new(180, 44), TextAlign.Right);
        Text(panel.GameObject, "Streak Label", "Best streak", 30, new(0.42f, 0.62f), Vector2.Zero, new(260, 44), TextAlign.Left);
        var streak = Text(panel.GameObject, "End Streak", "0", 34, new(0.78f, 0.62f), Vector2.Zero, new(180, 44), TextAlign.Right);
        Text(panel.GameObject, "Bonus Label", "Streak bonus", 30, new(0.42f, 0.69f), Vector2.Zero, new(260, 44), TextAlign.Left);
        var bonus = Text(panel.GameObject, "End Bonus", "x1", 34, new(0.78f, 0.69f), Vector2.Zero, new(180, 44), TextAlign.Right, color: Gold);
        RetryButton = Button(panel.GameObject, "Retry Button", look.Button, new(80, 200, 120), new(0.19f, 0.87f), Vector2.Zero, new(172, 90),
            () => Retry(), caption: "Retry", fontSize: 36);
        RetryButton.StartsFocused = true;
        WatchButton = Button(panel.GameObject, "Watch Button", look.Button, new(255, 140, 40), new(0.5f, 0.87f), Vector2.Zero, new(172, 90),
            () => Watch(), caption: "Watch", fontSize: 36);
        MenuButton = Button(panel.GameObject, "Menu Button", look.Button, new(70, 130, 230), new(0.81f, 0.87f), Vector2.Zero, new(172, 90),
            () => ToMenu(), caption: "Menu", fontSize: 36);
        wiring.Add(m =>
        {
            m.GameOverUI = shade.GameObject; m.fameEndGameTMP = values[0]; m.coinsEndGameTMP = values[1]; m.trophiesEndGameTMP = values[2];
            m.PenalitiesEndGameTMP = penalties; m.streakCounterTmp = streak; m.streakBonusTmp = bonus; m.resultTMP = title;
        });
    }

    // A caption's element is a little taller than its words, so a larger text size has some room.
    private static void Label(GameObject parent, string text, Vector2 anchor)
        => Text(parent, text + " Caption", text, 24, anchor, Vector2.Zero, new(200, 38), color: new(200, 210, 230));
}

/// <summary>
/// Gives the penalty card its face: the match colours the card yellow or red, and this shows the matching symbol
/// and name on it, so the two cards differ by more than their colour.
/// </summary>
public sealed class CardFace(UiImage card, UiImage symbol, UiText name, Picture? caution, Picture? sendOff,
    GameObject blockBadge, UiText blockTimer) : Component
{
    public Color YellowColor { get; set; } = new(255, 210, 40);
    public Color RedColor { get; set; } = new(225, 40, 40);

    /// <summary>Whether the card shows red (the colour nearer the red card's).</summary>
    public bool ShowsRed => Distance(card.Color, RedColor) < Distance(card.Color, YellowColor);

    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();

    private void Apply()
    {
        var red = ShowsRed;
        symbol.Picture = red ? sendOff : caution;
        var text = red ? "RED CARD" : "YELLOW CARD";
        if (!ReferenceEquals(name.Text, text)) name.Text = text;
        var blocking = blockTimer.Text.Length > 0;
        if (blockBadge.ActiveSelf != blocking) blockBadge.SetActive(blocking);
    }

    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
