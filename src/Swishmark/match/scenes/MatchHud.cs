using System.Numerics;
using Swishmark.Content;
using Swishmark.Platform.Drawing;
using Swishmark.Platform.Scenes;
using Swishmark.Platform.Ui;
using static Swishmark.Platform.Ui.UiBuilder;

namespace Swishmark.Match.Scenes;

/// <summary>
/// The match's interface: the scoreboard, the pause button and panel, the streak banner, name and balls, the
/// penalty card with the scoring-block countdown, the tip bubble, the drag hint and the end panel.
/// </summary>
public sealed class MatchHud
{
    private static readonly Color Panel = new(14, 20, 38, 200);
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
    public UiButton PauseMenuButton { get; private set; } = null!;

    /// <summary>What the end panel's retry does; the scene flow replaces it (by default the same mode again).</summary>
    public Action Retry { get; set; } = () => game_manager.GMInstance?.RequestRetry();

    /// <summary>What the menu buttons of the end and pause panels do; the scene flow sets it.</summary>
    public Action ToMenu { get; set; } = () => { };
    public ProfileNoticeBanner ProfileNotice { get; private set; } = null!;

    public static MatchHud Build(Scene scene, GameLook look)
    {
        var hud = new MatchHud();
        var canvas = Canvas(scene, "Match Canvas");
        hud.BuildScoreboard(canvas, look);
        hud.BuildStreak(canvas, look);
        hud.BuildCardAndTips(canvas, look);
        hud.BuildPause(canvas, look);
        hud.BuildEndPanel(canvas, look);
        hud.ProfileNotice = ProfileNoticeBanner.Build(canvas, look);
        ApplySlices(canvas, look);
        return hud;
    }

    /// <summary>Panels, buttons and ribbons stretch with their corners kept.</summary>
    public static void ApplySlices(GameObject canvas, GameLook look)
    {
        int SliceOf(Picture? p) => p is null ? 0 : p == look.Panel ? look.PanelSlice : p == look.Button ? look.ButtonSlice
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
        var bar = Image(canvas, "Scoreboard", look.Panel, Panel, new(0.5f, 0), new(0, 16), new(688, 150));
        bar.Pivot = new(0.5f, 0);
        Label(bar.GameObject, "TIME", new(0.16f, 0.2f));
        Label(bar.GameObject, "SCORE", new(0.5f, 0.2f));
        Label(bar.GameObject, "GOAL", new(0.84f, 0.2f));
        Time = Text(bar.GameObject, "Time", "60", 54, new(0.16f, 0.58f), Vector2.Zero, new(200, 64), bold: true, outline: true);
        Score = Text(bar.GameObject, "Score", "0", 66, new(0.5f, 0.58f), Vector2.Zero, new(200, 72), color: Gold, bold: true, outline: true);
        Goal = Text(bar.GameObject, "Goal", "0", 54, new(0.84f, 0.58f), Vector2.Zero, new(200, 64), bold: true, outline: true);
        var row = Image(canvas, "Penalty Row", look.Panel, Panel, new(0, 0), new(16, 176), new(340, 56));
        row.Pivot = Vector2.Zero;
        Text(row.GameObject, "Penalties Label", "Penalties", 26, new(0.35f, 0.5f), Vector2.Zero, new(200, 40));
        Penalties = Text(row.GameObject, "Penalties", "0", 32, new(0.82f, 0.5f), Vector2.Zero, new(100, 40), color: Orange, bold: true);
        var dribble = Image(canvas, "Dribble Row", look.Panel, Panel, new(1, 0), new(-16, 176), new(250, 56));
        dribble.Pivot = new(1, 0);
        Text(dribble.GameObject, "Dribble Label", "Dribble", 26, new(0.38f, 0.5f), Vector2.Zero, new(150, 40));
        Dribble = Text(dribble.GameObject, "Dribble", "5", 32, new(0.82f, 0.5f), Vector2.Zero, new(80, 40), color: Orange, bold: true);
        PauseButton = Button(canvas, "Pause Button", look.Button, new(255, 255, 255, 230), new(1, 0), new(-46, 270), new(76, 76),
            () => game_manager.GMInstance?.Pause(), icon: look.PauseIcon, caption: look.PauseIcon is null ? "II" : null);
        wiring.Add(m =>
        {
            m.TimeTMP = Time; m.scoreTMP = Score; m.goalTMP = Goal; m.penalitiCounterUI = Penalties; m.dribleCounterTMP = Dribble;
            m.dribbleRow = dribble.GameObject;
        });
    }

    private void BuildStreak(GameObject canvas, GameLook look)
    {
        var name = Text(canvas, "Streak Name", "None", 30, new(0.5f, 0), new(0, 256), new(300, 40), color: Gold, bold: true, outline: true);
        var indicator = Group(canvas, "Streak Balls", new(0.5f, 0), new(0, 304), new(330, 44));
        var balls = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            var ball = Image(indicator, "Streak Ball " + i, look.StreakBall ?? look.BallSkins[0], Color.White,
                new(0, 0.5f), new(30 + i * 54, 0), new(40, 40));
            balls.Add(ball.GameObject);
        }
        var banner = Image(canvas, "Streak Banner", look.Ribbon, Orange, new(0.5f, 0.3f), Vector2.Zero, new(560, 130));
        var bannerText = Text(banner.GameObject, "Streak Banner Text", "", 62, new(0.5f, 0.45f), Vector2.Zero, new(540, 90), bold: true, outline: true);
        banner.GameObject.AddComponent(new UiPop());
        wiring.Add(m =>
        {
            m.streakName = name; m.streakIndicator = indicator; m.streakBalls = balls;
            m.streakImgVfx = banner.GameObject; m.streakTextTMP = bannerText;
        });
    }

    private void BuildCardAndTips(GameObject canvas, GameLook look)
    {
        var cardHolder = Group(canvas, "Penalty Card", new(0.5f, 0.42f), Vector2.Zero, new(190, 260));
        var group = cardHolder.GetComponent<UiImage>()!.WithGroup();
        var card = Image(cardHolder, "Card", look.Card, Color.White, new(0.5f, 0.5f), Vector2.Zero, new(150, 210));
        cardHolder.AddComponent(new UiPop());
        var blockTimer = Text(canvas, "Scoring Block", "", 28, new(0.5f, 0), new(0, 346), new(200, 40), color: new(255, 255, 255, 160));
        var bubble = Image(canvas, "Tip Bubble", look.Bubble, Color.White, new(0.5f, 0.62f), Vector2.Zero, new(620, 190));
        var bubbleGroup = bubble.WithGroup();
        var bubbleText = Text(bubble.GameObject, "Tip Text", "", 28, new(0.5f, 0.45f), Vector2.Zero, new(560, 150), color: new(30, 34, 50));
        var finger = Image(canvas, "Drag Hint", look.DragHint, new(255, 255, 255, 220), new(0.3f, 0.72f), Vector2.Zero, new(200, 200));
        finger.GameObject.AddComponent(new UiPulse());
        wiring.Add(m =>
        {
            m.penalitywarningVfx = cardHolder; m.penalityCardColor = card; m.CG = group; m.penalityTimer = blockTimer;
            m.tipBubble = bubble.GameObject; m.tipBubbleCG = bubbleGroup; m.tipBubbleTMP = bubbleText; m.fingerUI = finger.GameObject;
        });
    }

    private void BuildPause(GameObject canvas, GameLook look)
    {
        var shade = Image(canvas, "Pause Panel", null, new(0, 0, 0, 150), Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true, blocksPointer: true);
        var panel = Image(shade.GameObject, "Pause Box", look.Panel, Panel, new(0.5f, 0.45f), Vector2.Zero, new(520, 480));
        Text(panel.GameObject, "Paused", "Paused", 60, new(0.5f, 0.16f), Vector2.Zero, new(400, 80), bold: true);
        Text(panel.GameObject, "Score Label", "Score", 30, new(0.3f, 0.38f), Vector2.Zero, new(200, 40));
        Text(panel.GameObject, "Time Label", "Time", 30, new(0.7f, 0.38f), Vector2.Zero, new(200, 40));
        var score = Text(panel.GameObject, "Pause Score", "0", 52, new(0.3f, 0.52f), Vector2.Zero, new(200, 64), color: Gold, bold: true);
        var time = Text(panel.GameObject, "Pause Time", "0", 52, new(0.7f, 0.52f), Vector2.Zero, new(200, 64), bold: true);
        ResumeButton = Button(panel.GameObject, "Resume Button", look.Button, new(80, 200, 120), new(0.27f, 0.8f), Vector2.Zero, new(200, 90),
            () => game_manager.GMInstance?.Resume(), caption: "Resume", fontSize: 38);
        PauseMenuButton = Button(panel.GameObject, "Pause Menu Button", look.Button, new(70, 130, 230), new(0.73f, 0.8f), Vector2.Zero, new(200, 90),
            () => ToMenu(), caption: "Menu", fontSize: 38);
        wiring.Add(m => { m.pauseUI = shade.GameObject; m.scorePauseTMP = score; m.timePauseTMP = time; });
    }

    private void BuildEndPanel(GameObject canvas, GameLook look)
    {
        var shade = Image(canvas, "Game Over Panel", null, new(0, 0, 0, 160), Vector2.Zero, Vector2.Zero, Vector2.Zero, stretch: true, blocksPointer: true);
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
        RetryButton = Button(panel.GameObject, "Retry Button", look.Button, new(80, 200, 120), new(0.28f, 0.87f), Vector2.Zero, new(230, 90),
            () => Retry(), caption: "Retry", fontSize: 38);
        MenuButton = Button(panel.GameObject, "Menu Button", look.Button, new(70, 130, 230), new(0.72f, 0.87f), Vector2.Zero, new(230, 90),
            () => ToMenu(), caption: "Menu", fontSize: 38);
        wiring.Add(m =>
        {
            m.GameOverUI = shade.GameObject; m.fameEndGameTMP = values[0]; m.coinsEndGameTMP = values[1]; m.trophiesEndGameTMP = values[2];
            m.PenalitiesEndGameTMP = penalties; m.streakCounterTmp = streak; m.streakBonusTmp = bonus; m.resultTMP = title;
        });
    }

    private static void Label(GameObject parent, string text, Vector2 anchor)
        => Text(parent, text + " Caption", text, 24, anchor, Vector2.Zero, new(200, 30), color: new(200, 210, 230));
}
