using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta.Replays;

/// <summary>
/// The kept replays (<see cref="ReplayShelf"/>): each mode's best first, then the latest matches, newest first,
/// each with its mode, score, result and time, and Watch, which opens the <see cref="ReplayViewer"/> on it. A
/// replay of another version of the game is listed, and says it cannot be played. Reached from the Leaderboard.
/// </summary>
public sealed class ReplaysScreen : MenuScreen
{
    public static readonly Color RowColor = new(44, 54, 96, 240);
    public static readonly Color BestColor = new(110, 80, 30, 240);

    private readonly List<ReplayRow> rows = new();
    private MenuLayout layout = null!;
    private UiScrollList list = null!;
    private UiText empty = null!;

    /// <summary>What the list shows now, top to bottom.</summary>
    public IReadOnlyList<KeptReplay> Shown { get; private set; } = [];

    public IReadOnlyList<ReplayRow> Rows => rows;

    protected internal override void OnOpened() => Refresh();

    /// <summary>Reads the kept replays again and lists them.</summary>
    public void Refresh()
    {
        if (!IsBuilt) return;
        Shown = ReplayShelf.OfProfile().List();
        while (rows.Count < Shown.Count) rows.Add(ReplayRow.Build(layout, list.Content, "Replay Row " + rows.Count, this));
        for (var i = 0; i < rows.Count; i++)
        {
            rows[i].GameObject.SetActive(i < Shown.Count);
            if (i < Shown.Count) rows[i].Show(Shown[i]);
            rows[i].WatchButton.StartsFocused = i == 0; // the newest best is where the keyboard's focus starts
        }
        empty.GameObject.SetActive(Shown.Count == 0);
        list.ScrollOffset = 0;
    }

    /// <summary>Opens the viewer on a listed replay.</summary>
    public void Watch(KeptReplay kept) => Menu.Screen<ReplayViewer>().Watch(kept.Replay);

    protected internal override void Build(MenuLayout menuLayout)
    {
        layout = menuLayout;
        var body = layout.Card("replays.heading", this);
        var hint = layout.Label(body, "Replays Hint", layout.Texts["replays.hint"], 26, new Vector2(640, 40), MenuLayout.Top, Vector2.Zero,
            color: MenuLook.SoftInk);
        hint.Pivot = new Vector2(0.5f, 0);
        list = layout.ScrollList(body, "Replay Rows", new Vector2(650, 940), 10, MenuLayout.Top, new Vector2(0, 56));
        list.Pivot = new Vector2(0.5f, 0);
        empty = layout.Label(body, "Replays Empty", layout.Texts["replays.empty"], 30, new Vector2(600, 120), MenuLayout.Top, new Vector2(0, 300));
        empty.Pivot = new Vector2(0.5f, 0);
    }

    /// <summary>One kept replay: its mode (and whether it is the mode's best), its score, result and time, and Watch.</summary>
    public sealed class ReplayRow
    {
        public GameObject GameObject { get; private init; } = null!;
        public UiImage Panel { get; private init; } = null!;
        public UiText ModeText { get; private init; } = null!;
        public UiText ScoreText { get; private init; } = null!;
        public UiButton WatchButton { get; private init; } = null!;
        public KeptReplay? Kept { get; private set; }

        public static ReplayRow Build(MenuLayout layout, GameObject parent, string name, ReplaysScreen screen)
        {
            var row = layout.Panel(parent, name, new Vector2(630, 104), MenuLayout.Middle, Vector2.Zero, RowColor);
            var panel = row.GetComponent<UiImage>()!;
            panel.BlocksPointer = false;
            var mode = layout.Label(row, name + " Mode", "", 30, new Vector2(400, 44), new Vector2(0, 0.5f), new Vector2(22, -20), TextAlign.Left, bold: true);
            mode.Pivot = new Vector2(0, 0.5f);
            var score = layout.Label(row, name + " Score", "", 24, new Vector2(400, 36), new Vector2(0, 0.5f), new Vector2(22, 22), TextAlign.Left,
                color: MenuLook.SoftInk);
            score.Pivot = new Vector2(0, 0.5f);
            ReplayRow? built = null;
            var watch = layout.Button(row, name + " Watch", "replays.watch", () => screen.Watch(built!.Kept!), new Vector2(170, 70),
                new Vector2(1, 0.5f), new Vector2(-18, 0), pivot: new Vector2(1, 0.5f), color: MenuLook.Green, fontSize: 30);
            built = new ReplayRow { GameObject = row, Panel = panel, ModeText = mode, ScoreText = score, WatchButton = watch };
            return built;
        }

        public void Show(KeptReplay kept)
        {
            Kept = kept;
            var s = kept.Summary;
            Panel.Color = kept.IsBest ? BestColor : RowColor;
            ModeText.Text = kept.IsBest ? GameTexts.T("replays.best") + " · " + kept.Replay.ModeName : kept.Replay.ModeName;
            ScoreText.Text = string.Format(CultureInfo.InvariantCulture, GameTexts.T("replays.row"), s.Score,
                GameTexts.T(s.Won ? "replays.won" : "replays.lost")) + " · " + s.PlayedAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            WatchButton.Interactable = kept.Playable;
            WatchButton.GameObject.GetComponentInChildren<UiText>()!.Text = GameTexts.T(kept.Playable ? "replays.watch" : "replays.cannotPlay");
            WatchButton.Color = kept.Playable ? MenuLook.Green : MenuLook.Unavailable;
        }
    }
}
