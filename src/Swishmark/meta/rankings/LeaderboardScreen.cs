using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta.Scores;
using Swishmark.Rooms.Protocol;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta.Rankings;

/// <summary>What the leaderboard shows now.</summary>
public enum LeaderboardState { Loading, Rows, Empty, Offline }

/// <summary>
/// The leaderboard: one board at a time (each mode's best scores, the fame won, the online wins), this week's or
/// all time's, chosen with the arrows and the two tabs. It shows the top rows with the player's own highlighted
/// and, when the player is further down, the rows around the player's; or that it is loading, that the server
/// does not answer, or that the board is empty. With no score server set it shows this computer's own results
/// and says so.
/// </summary>
public sealed class LeaderboardScreen : MenuScreen
{
    public const int TopRows = ScoreBoards.MaxLimit;

    public static readonly Color RowColor = new(44, 54, 96, 240);
    public static readonly Color OwnRowColor = new(255, 140, 40, 235);
    public static readonly Color TabColor = new(70, 82, 130);
    private static readonly Color[] podium = [MenuLook.Gold, new(235, 240, 250), new(230, 150, 90)];

    private readonly List<BoardRow> rows = new();
    private int request;

    public UiText boardTitle = null!, note = null!, stateTitle = null!, stateHint = null!;
    public UiButton weekTab = null!, allTab = null!, retryButton = null!;
    public GameObject statePanel = null!;
    public UiScrollList list = null!;

    /// <summary>The board shown, as an index of <see cref="ScoreBoards.All"/>.</summary>
    public int BoardIndex { get; private set; }

    public string Board => ScoreBoards.All[BoardIndex];

    /// <summary>"week" or "all".</summary>
    public string Period { get; private set; } = ScoreBoards.Week;

    public LeaderboardState State { get; private set; } = LeaderboardState.Loading;

    /// <summary>The rows shown, top to bottom (the gap between the top and the player's rows is not one).</summary>
    public IEnumerable<BoardRow> ShownRows => rows.Where(r => r.GameObject.ActiveSelf && !r.IsGap);

    /// <summary>The board's name as the screen titles it.</summary>
    public static string TitleOf(string board) => board switch
    {
        ScoreBoards.Fame => GameTexts.T("leaderboard.fame"),
        ScoreBoards.Online => GameTexts.T("leaderboard.online"),
        _ => Catalog.ModeAt(ScoreBoards.ModeOf(board) ?? -1).modeName,
    };

    public void ShowBoard(int index, string period)
    {
        BoardIndex = (index % ScoreBoards.All.Count + ScoreBoards.All.Count) % ScoreBoards.All.Count;
        Period = period;
        Refresh();
    }

    public void NextBoard() => ShowBoard(BoardIndex + 1, Period);

    public void PreviousBoard() => ShowBoard(BoardIndex - 1, Period);

    protected internal override void OnOpened() => Refresh();

    /// <summary>The offline state's button: the results that wait are sent again, and the board is asked for again.</summary>
    public void Retry()
    {
        Scene.Services.Scores.SendSoon();
        Refresh();
    }

    /// <summary>Asks for the board shown; an answer to an earlier question (another board, another period) is dropped.</summary>
    public void Refresh()
    {
        if (!IsBuilt) return;
        boardTitle.Text = TitleOf(Board);
        weekTab.NormalColor = Period == ScoreBoards.Week ? MenuLook.Orange : TabColor;
        allTab.NormalColor = Period == ScoreBoards.AllTime ? MenuLook.Orange : TabColor;
        var asked = ++request;
        ShowState(LeaderboardState.Loading, GameTexts.T("leaderboard.loading"), "");
        note.Text = KindNote(Board);
        Scene.Services.Scores.Read(Board, Period, TopRows, view =>
        {
            if (asked == request && IsAlive) Show(view);
        });
    }

    private void Show(BoardView view)
    {
        var scores = Scene.Services.Scores;
        if (view.Top is not { } top)
        {
            var waiting = scores.Waiting;
            ShowState(LeaderboardState.Offline, GameTexts.T("leaderboard.offline"), GameTexts.T("leaderboard.offlineHint")
                + (waiting > 0 ? "\n" + string.Format(CultureInfo.InvariantCulture, GameTexts.T("leaderboard.waiting"), waiting) : ""));
            retryButton.GameObject.SetActive(true);
            return;
        }
        note.Text = view.IsLocal ? GameTexts.T("leaderboard.local")
            : top.Week is { } week ? string.Format(CultureInfo.InvariantCulture, GameTexts.T("leaderboard.weekNote"), KindNote(Board), week)
            : string.Format(CultureInfo.InvariantCulture, GameTexts.T("leaderboard.players"), KindNote(Board), top.Players);
        if (top.Entries.Count == 0)
        {
            ShowState(LeaderboardState.Empty, GameTexts.T(Period == ScoreBoards.Week ? "leaderboard.emptyWeek" : "leaderboard.empty"),
                GameTexts.T(view.IsLocal ? "leaderboard.emptyLocalHint" : "leaderboard.emptyHint"));
            return;
        }
        State = LeaderboardState.Rows;
        statePanel.SetActive(false);
        var own = view.IsLocal ? null : scores.PlayerId;
        var used = 0;
        foreach (var entry in top.Entries) Row(used++).Show(entry, entry.Player == own);
        if (view.AroundPlayer is { Entries.Count: > 0 } around)
        {
            if (around.Entries[0].Rank > top.Entries[^1].Rank + 1) Row(used++).ShowGap();
            foreach (var entry in around.Entries.Where(e => e.Rank > top.Entries[^1].Rank)) Row(used++).Show(entry, entry.Player == own);
        }
        for (var i = used; i < rows.Count; i++) rows[i].GameObject.SetActive(false);
        list.ScrollOffset = 0;
        if (rows.Take(used).FirstOrDefault(r => r.IsOwn) is { } mine && mine.Rank > 8) list.ScrollIntoView(mine.Panel);
    }

    private void ShowState(LeaderboardState state, string title, string hint)
    {
        State = state;
        foreach (var row in rows) row.GameObject.SetActive(false);
        statePanel.SetActive(true);
        stateTitle.Text = title;
        stateHint.Text = hint;
        retryButton.GameObject.SetActive(false);
    }

    private static string KindNote(string board) => GameTexts.T(board switch
    {
        ScoreBoards.Fame => "leaderboard.fameNote",
        ScoreBoards.Online => "leaderboard.onlineNote",
        _ => "leaderboard.modeNote",
    });

    private MenuLayout layout = null!;

    private BoardRow Row(int index)
    {
        while (rows.Count <= index) rows.Add(BoardRow.Build(layout, list.Content, "Board Row " + rows.Count));
        rows[index].GameObject.SetActive(true);
        return rows[index];
    }

    protected internal override void Build(MenuLayout menuLayout)
    {
        layout = menuLayout;
        var body = layout.Card("menu.leaderboard", this);
        // The kept replays, across the heading from Back.
        var card = body.Parent!;
        layout.Button(card, "Replays Button", "menu.replays", () => Menu.Open<Replays.ReplaysScreen>(), new Vector2(150, 70), new Vector2(1, 0),
            new Vector2(-24, 20), pivot: new Vector2(1, 0), color: MenuLook.Blue, fontSize: 28);

        var picker = layout.Row(body, "Board Picker", new Vector2(650, 84), 16, MenuLayout.Top);
        picker.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        layout.Button(picker, "Previous Board", "leaderboard.previous", PreviousBoard, new Vector2(96, 76), color: MenuLook.Blue, fontSize: 40);
        var title = layout.Panel(picker, "Board Title Plate", new Vector2(420, 76), MenuLayout.Middle, Vector2.Zero, RowColor);
        title.GetComponent<UiImage>()!.BlocksPointer = false;
        boardTitle = layout.Label(title, "Board Title", "", 34, new Vector2(400, 60), bold: true, color: MenuLook.Gold);
        layout.Button(picker, "Next Board", "leaderboard.next", NextBoard, new Vector2(96, 76), color: MenuLook.Blue, fontSize: 40).StartsFocused = true;

        var tabs = layout.Row(body, "Period Tabs", new Vector2(620, 76), 20, MenuLayout.Top, new Vector2(0, 98));
        tabs.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        weekTab = Tab(tabs, "Week Tab", "leaderboard.week", () => ShowBoard(BoardIndex, ScoreBoards.Week));
        allTab = Tab(tabs, "All Time Tab", "leaderboard.all", () => ShowBoard(BoardIndex, ScoreBoards.AllTime));

        note = layout.Label(body, "Board Note", "", 24, new Vector2(640, 34), MenuLayout.Top, new Vector2(0, 188), color: MenuLook.SoftInk);
        note.Pivot = new Vector2(0.5f, 0);

        list = layout.ScrollList(body, "Board Rows", new Vector2(650, 770), 8, MenuLayout.Top, new Vector2(0, 232));
        list.Pivot = new Vector2(0.5f, 0);

        statePanel = layout.Panel(body, "Board State Panel", new Vector2(600, 420), MenuLayout.Top, new Vector2(0, 320), RowColor);
        statePanel.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        layout.Icon(statePanel, "Board State Icon", layout.Look.Trophy, new Vector2(96, 96), MenuLayout.Top, new Vector2(0, 30)).Pivot = new Vector2(0.5f, 0);
        stateTitle = layout.Label(statePanel, "Board State", "", 34, new Vector2(560, 56), MenuLayout.Top, new Vector2(0, 140), bold: true);
        stateTitle.Pivot = new Vector2(0.5f, 0);
        stateHint = layout.Label(statePanel, "Board State Hint", "", 25, new Vector2(560, 100), MenuLayout.Top, new Vector2(0, 206),
            color: MenuLook.SoftInk);
        stateHint.Pivot = new Vector2(0.5f, 0);
        retryButton = layout.Button(statePanel, "Board Retry", "leaderboard.retry", Retry, new Vector2(240, 68), MenuLayout.Bottom,
            new Vector2(0, -30), pivot: new Vector2(0.5f, 1), color: MenuLook.Green, fontSize: 30);
        ShowState(LeaderboardState.Loading, GameTexts.T("leaderboard.loading"), "");
        boardTitle.Text = TitleOf(Board);
    }

    private UiButton Tab(GameObject row, string name, string caption, Action choose)
    {
        var tab = layout.Button(row, name, caption, choose, new Vector2(290, 72), color: Color.White, fontSize: 30);
        tab.NormalColor = TabColor;
        tab.HighlightedColor = tab.PressedColor = new Color(255, 170, 80);
        return tab;
    }

    /// <summary>One row of the board: rank, name and score; the player's own in the highlight colour.</summary>
    public sealed class BoardRow
    {
        public GameObject GameObject { get; private init; } = null!;
        public UiImage Panel { get; private init; } = null!;
        public UiText RankText { get; private init; } = null!;
        public UiText NameText { get; private init; } = null!;
        public UiText ScoreText { get; private init; } = null!;
        public bool IsOwn { get; private set; }
        public bool IsGap { get; private set; }
        public int Rank { get; private set; }

        public static BoardRow Build(MenuLayout layout, GameObject parent, string name)
        {
            var row = layout.Panel(parent, name, new Vector2(630, 62), MenuLayout.Middle, Vector2.Zero, RowColor);
            var panel = row.GetComponent<UiImage>()!;
            panel.BlocksPointer = false;
            var rank = layout.Label(row, name + " Rank", "", 30, new Vector2(90, 50), new Vector2(0, 0.5f), new Vector2(18, 0), TextAlign.Left, bold: true);
            rank.Pivot = new Vector2(0, 0.5f);
            var player = layout.Label(row, name + " Name", "", 28, new Vector2(360, 50), new Vector2(0, 0.5f), new Vector2(112, 0), TextAlign.Left);
            player.Pivot = new Vector2(0, 0.5f);
            var score = layout.Label(row, name + " Score", "", 30, new Vector2(150, 50), new Vector2(1, 0.5f), new Vector2(-22, 0), TextAlign.Right,
                color: MenuLook.Gold, bold: true);
            score.Pivot = new Vector2(1, 0.5f);
            return new BoardRow { GameObject = row, Panel = panel, RankText = rank, NameText = player, ScoreText = score };
        }

        public void Show(BoardEntry entry, bool own)
        {
            (IsOwn, IsGap, Rank) = (own, false, entry.Rank);
            Panel.Color = own ? OwnRowColor : RowColor;
            RankText.Text = entry.Rank.ToString(CultureInfo.InvariantCulture);
            RankText.Color = own ? MenuLook.Ink : entry.Rank <= podium.Length ? podium[entry.Rank - 1] : MenuLook.SoftInk;
            NameText.Text = entry.Name;
            NameText.Bold = own;
            NameText.Align = TextAlign.Left;
            ScoreText.Text = entry.Score.ToString("N0", CultureInfo.InvariantCulture);
            ScoreText.Color = own ? MenuLook.Ink : MenuLook.Gold;
        }

        public void ShowGap()
        {
            (IsOwn, IsGap, Rank) = (false, true, 0);
            Panel.Color = Color.Clear;
            RankText.Text = "";
            NameText.Text = GameTexts.T("leaderboard.gap");
            NameText.Bold = true;
            NameText.Align = TextAlign.Center;
            ScoreText.Text = "";
        }
    }
}
