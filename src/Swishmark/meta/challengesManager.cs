using System.Collections;
using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Match;
using Swishmark.Profile;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta;

/// <summary>
/// The challenges panel: the five daily and seven one-time challenges with their progress, the claims that
/// pay their rewards, and the daily reset when a new UTC day has begun. The states and counters live in the
/// profile; the panel keeps nothing of its own.
/// <para>
/// When the menu starts: today's date at once; after 0.75 s the daily reset check; 0.25 s later the daily
/// tab and both lists' refresh. A row shows its state: open (the counter and a bar, "not ready!"), reached
/// ("Done", full, "ready to claim") or claimed ("Claimed", disabled).
/// </para>
/// </summary>
public sealed class challengesManager : MenuScreen
{
    /// <summary>Seconds from the menu's start to the daily reset check, and from there to the first refresh.</summary>
    public const float ResetCheckDelay = 0.75f, RefreshDelay = 0.25f;

    /// <summary>How long a claim's effect stays at its button.</summary>
    public const float ClaimEffectSeconds = 0.75f;

    public UiButton dailyButton = null!, oneTimeButton = null!;
    public GameObject dailyPanel = null!, oneTimePanel = null!;
    public Color normalColor = new(70, 82, 130);
    public Color SelectedColor = MenuLook.Orange;
    public progressBlueprint[] dailyTask = [];
    public progressBlueprint[] oneTimeTask = [];
    public ObjectTemplate coinParticlesEffect = null!, starsParticlesEffect = null!;
    public singleModeSelector? SMS;
    public PlayerStats PS = new();

    /// <summary>Whether the start sequence has shown the lists at least once since the menu started.</summary>
    public bool IsReady { get; private set; }

    private bool saveAfterRefresh;

    /// <summary>Today's date in UTC, from the game's calendar, into the profile's <c>nowDay</c>, <c>nowMonth</c>, <c>nowYear</c>.</summary>
    public void updateTimeNow()
    {
        var today = Scene.Services.UtcNow().ToUniversalTime();
        PlayerStats.nowDay = today.Day;
        PlayerStats.nowMonth = today.Month;
        PlayerStats.nowYear = today.Year;
    }

    /// <summary>
    /// The daily reset: when today is later than the last reset's date (year, then month, then day), the daily
    /// states and counters go back to 0 and today becomes the reset's date. A date that went back resets
    /// nothing and keeps the stored date. The profile is saved in every case.
    /// </summary>
    public void checkForUpdateOldTime()
    {
        var order = CompareToday();
        if (order > 0)
        {
            PlayerStats.claimedDailyTasks = new int[ChallengeGoals.dailyTasks.Count];
            resetPlayerDailyTasksProgress();
            PlayerStats.oldYear = PlayerStats.nowYear;
            PlayerStats.oldMonth = PlayerStats.nowMonth;
            PlayerStats.oldDay = PlayerStats.nowDay;
        }
        else if (order < 0)
        {
            PS.playerTimeCheated();
        }
        Ssystem.TrySave();
    }

    /// <summary>The five daily counters back to 0.</summary>
    public void resetPlayerDailyTasksProgress()
    {
        PlayerStats.iceCollected = 0;
        PlayerStats.switchesCollected = 0;
        PlayerStats.maxFlexScore = 0;
        PlayerStats.starsCollected = 0;
        PlayerStats.maxStaticScore = 0;
    }

    public void setDailyPanel() => ShowTab(daily: true);

    public void setOneTimePanel() => ShowTab(daily: false);

    /// <summary>Refreshes both lists.</summary>
    public void adjustProgress()
    {
        adjustDailyProgress();
        adjustoneTimeProgress();
    }

    public void adjustDailyProgress()
    {
        Log.Write("Updated challenges");
        Refresh(daily: true);
    }

    public void adjustoneTimeProgress() => Refresh(daily: false);

    /// <summary>Shows daily row <paramref name="taskID"/> as open; a counter that has reached its goal marks the row reached instead.</summary>
    public void ajustdailyTasksProgressInfo(int taskID, int points, float factor) => ShowOpen(true, taskID, points, factor);

    public void ajustoneTimeTasksProgressInfo(int taskID, int points, float factor) => ShowOpen(false, taskID, points, factor);

    /// <summary>Shows daily row <paramref name="TaskID"/> as reached: "Done", a full bar, and its claim button ready.</summary>
    public void taskCompleted(int TaskID) => ShowReached(dailyTask[TaskID]);

    public void oneTimeTaskCompleted(int TaskID) => ShowReached(oneTimeTask[TaskID]);

    /// <summary>The progress of a claimed daily row: "Done" and a full bar.</summary>
    public void ajustdailyTasksProgressInfoAfterCompletion(int taskID)
    {
        dailyTask[taskID].progressTMP.Text = GameTexts.T("challenges.done");
        dailyTask[taskID].progressImg.FillAmount = 1;
    }

    public void claimDailyTaskRewards(int taskID) => Claim(daily: true, taskID);

    public void claimOneTimeTaskRewards(int taskID) => Claim(daily: false, taskID);

    protected internal override void OnMenuStart()
    {
        IsReady = false;
        updateTimeNow();
        StartRoutine(StartSequence());
    }

    protected internal override void OnOpened()
    {
        // Opened after the start sequence: show what the last match changed.
        if (IsReady) adjustProgress();
    }

    private IEnumerator StartSequence()
    {
        yield return Wait.Seconds(ResetCheckDelay);
        checkForUpdateOldTime();
        yield return Wait.Seconds(RefreshDelay);
        setDailyPanel();
        adjustProgress();
        IsReady = true;
    }

    private int CompareToday()
    {
        var year = PlayerStats.nowYear.CompareTo(PlayerStats.oldYear);
        if (year != 0) return year;
        var month = PlayerStats.nowMonth.CompareTo(PlayerStats.oldMonth);
        return month != 0 ? month : PlayerStats.nowDay.CompareTo(PlayerStats.oldDay);
    }

    // The rows exist once the panel is built.
    private bool HasRows => dailyTask.Length > 0;

    private void ShowTab(bool daily)
    {
        if (dailyPanel is null) return;
        dailyButton.NormalColor = daily ? SelectedColor : normalColor;
        oneTimeButton.NormalColor = daily ? normalColor : SelectedColor;
        dailyPanel.SetActive(daily);
        oneTimePanel.SetActive(!daily);
    }

    private void Refresh(bool daily)
    {
        var rows = daily ? dailyTask : oneTimeTask;
        var states = daily ? PlayerStats.claimedDailyTasks : PlayerStats.claimedOneTimeTasks;
        var goals = daily ? ChallengeGoals.dailyTasks : ChallengeGoals.oneTimeTasks;
        // Every open row's showing saves the profile; one save after the whole list leaves the same file.
        saveAfterRefresh = false;
        // Before the panel is built there are no rows to show, but reached goals are marked all the same.
        var count = HasRows ? rows.Length : (daily ? ChallengeRewards.Daily : ChallengeRewards.OneTime).Count;
        for (var id = 0; id < count && id < states.Length; id++)
        {
            // Reached and claimed rows change nothing: without rows there is nothing to do for them.
            if (!HasRows && states[id] != 0) continue;
            switch (states[id])
            {
                case 0:
                    ShowOpenRow(daily, id, goals[id].counter, goals[id].goal);
                    break;
                case 1:
                    if (daily) taskCompleted(id); else oneTimeTaskCompleted(id);
                    break;
                default:
                    // A claimed one-time row keeps whatever progress it showed before.
                    if (daily) ajustdailyTasksProgressInfoAfterCompletion(id);
                    ShowButton(rows[id], enabled: false, "challenges.claimed");
                    break;
            }
        }
        if (saveAfterRefresh) Ssystem.TrySave();
        saveAfterRefresh = false;
    }

    private void ShowOpen(bool daily, int taskID, int points, float factor)
    {
        ShowOpenRow(daily, taskID, points, factor);
        Ssystem.TrySave();
        saveAfterRefresh = false;
    }

    /// <summary>An open row: its counter and bar, or, once the counter meets the goal, the reached state.</summary>
    private void ShowOpenRow(bool daily, int taskID, int points, float factor)
    {
        saveAfterRefresh = true;
        var ratio = points / factor;
        if (ratio == 0) ratio = 0.01f;
        else if (ratio >= 1)
        {
            (daily ? PlayerStats.claimedDailyTasks : PlayerStats.claimedOneTimeTasks)[taskID] = 1;
            if (HasRows) ShowReached((daily ? dailyTask : oneTimeTask)[taskID]);
            return;
        }
        if (!HasRows) return;
        var row = (daily ? dailyTask : oneTimeTask)[taskID];
        row.progressTMP.Text = points.ToString(CultureInfo.InvariantCulture);
        row.progressImg.FillAmount = ratio;
        ShowButton(row, enabled: false, "challenges.notReady");
    }

    private static void ShowReached(progressBlueprint row)
    {
        row.progressTMP.Text = GameTexts.T("challenges.done");
        row.progressImg.FillAmount = 1;
        ShowButton(row, enabled: true, "challenges.ready");
    }

    private static void ShowButton(progressBlueprint row, bool enabled, string label)
    {
        row.ClaimButton.Interactable = enabled;
        row.buttonClaimedText.Text = GameTexts.T(label);
    }

    private void Claim(bool daily, int taskID)
    {
        var states = daily ? PlayerStats.claimedDailyTasks : PlayerStats.claimedOneTimeTasks;
        // Only a reached reward is paid, and only once, however the claim is called.
        if (taskID < 0 || taskID >= states.Length || states[taskID] != 1) return;
        states[taskID] = 2;
        var row = (daily ? dailyTask : oneTimeTask)[taskID];
        var effect = Scene.Instantiate(daily ? coinParticlesEffect : starsParticlesEffect, row.ClaimButton.Transform.Position, 0,
            row.ClaimButton.GameObject);
        Scene.Destroy(effect, ClaimEffectSeconds);
        progressBlueprint.Pay(row.Reward, row.rewardAmount);
        if (daily) adjustDailyProgress(); else adjustoneTimeProgress();
        Menu.updatePlayerStatPanel();
        SMS?.updatePlayerStatPanel();
        Ssystem.TrySave();
    }

    protected internal override void Build(MenuLayout layout)
    {
        var body = layout.Card("menu.challenges", this);
        var tabs = layout.Row(body, "Challenge Tabs", new Vector2(620, 84), 20, MenuLayout.Top);
        tabs.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        dailyButton = Tab(layout, tabs, "Daily Tab", "challenges.daily", setDailyPanel);
        oneTimeButton = Tab(layout, tabs, "One-time Tab", "challenges.oneTime", setOneTimePanel);

        coinParticlesEffect = ClaimBurst.Template("Coin Burst", layout.Look.Coin);
        starsParticlesEffect = ClaimBurst.Template("Star Burst", layout.Look.FameStar);
        (dailyPanel, dailyTask) = List(layout, body, "Daily", "challenges.dailyNote", ChallengeRewards.Daily, claimDailyTaskRewards);
        (oneTimePanel, oneTimeTask) = List(layout, body, "One-time", "challenges.oneTimeNote", ChallengeRewards.OneTime,
            claimOneTimeTaskRewards);
        SMS = Menu.AllScreens.OfType<singleModeSelector>().FirstOrDefault();
        setDailyPanel();
        // Built after the start's refresh: the rows show what it found.
        if (IsReady) adjustProgress();
    }

    private UiButton Tab(MenuLayout layout, GameObject row, string name, string caption, Action choose)
    {
        var tab = layout.Button(row, name, caption, choose, new Vector2(290, 80), color: Color.White, fontSize: 32);
        tab.StartsFocused = true; // the first, Daily, is where the keyboard's focus starts
        tab.NormalColor = normalColor;
        tab.HighlightedColor = tab.PressedColor = new Color(255, 170, 80);
        return tab;
    }

    /// <summary>A tab's list: a note and one row per challenge, as the rows stand before the first refresh.</summary>
    private static (GameObject Panel, progressBlueprint[] Rows) List(MenuLayout layout, GameObject body, string kind, string note,
        IReadOnlyList<ChallengeReward> rewards, Action<int> claim)
    {
        var panel = layout.Group(body, kind + " Panel", new Vector2(650, 890), MenuLayout.Top, new Vector2(0, 100));
        panel.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        layout.Label(panel, kind + " Note", layout.Texts[note], 24, new Vector2(640, 34), MenuLayout.Top, color: MenuLook.SoftInk)
            .Pivot = new Vector2(0.5f, 0);
        var list = layout.ScrollList(panel, kind + " List", new Vector2(650, 840), 14, MenuLayout.Top, new Vector2(0, 48));
        list.Pivot = new Vector2(0.5f, 0);
        var rows = new progressBlueprint[rewards.Count];
        var prefix = kind == "Daily" ? "challenges.daily" : "challenges.oneTime";
        for (var id = 0; id < rows.Length; id++)
        {
            var n = id;
            rows[id] = Row(layout, list.Content, kind + " Task " + id, layout.Texts[prefix + id], rewards[id], () => claim(n));
        }
        return (panel, rows);
    }

    private static progressBlueprint Row(MenuLayout layout, GameObject list, string name, string title, ChallengeReward reward, Action claim)
    {
        var row = layout.Panel(list, name, new Vector2(630, 156), MenuLayout.Middle, Vector2.Zero, new Color(44, 54, 96, 240));
        row.GetComponent<UiImage>()!.BlocksPointer = false;
        var heading = layout.Label(row, name + " Title", title, 28, new Vector2(420, 44), Vector2.Zero, new Vector2(24, 16),
            TextAlign.Left, bold: true);
        heading.Pivot = Vector2.Zero;

        // The reward: its badge and amount, at the top right.
        var badge = layout.Icon(row, name + " Reward Icon", RewardBadges.For(reward.Reward, layout.Look), new Vector2(46, 46),
            new Vector2(1, 0), new Vector2(-130, 14));
        badge.Pivot = new Vector2(0, 0);
        var amount = layout.Label(row, name + " Reward", "+" + reward.Amount.ToString(CultureInfo.InvariantCulture), 30,
            new Vector2(80, 46), new Vector2(1, 0), new Vector2(-20, 14), TextAlign.Right, color: MenuLook.Gold, bold: true);
        amount.Pivot = new Vector2(1, 0);

        // The progress bar with the counter on it.
        var track = UiBuilder.Image(row, name + " Track", null, new Color(14, 18, 36), new Vector2(0, 1), new Vector2(24, -30),
            new Vector2(370, 36));
        track.Pivot = new Vector2(0, 1);
        var fill = UiBuilder.Image(track.GameObject, name + " Progress", null, MenuLook.Green, new Vector2(0.5f, 0.5f), Vector2.Zero,
            Vector2.Zero, stretch: true);
        fill.Margin = 4;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0.01f;
        var progress = layout.Label(track.GameObject, name + " Progress Text", "0", 24, new Vector2(360, 36), bold: true);
        progress.Outline = true;

        var button = layout.Button(row, name + " Claim", "challenges.notReady", claim, new Vector2(200, 70), new Vector2(1, 1),
            new Vector2(-20, -18), pivot: new Vector2(1, 1), color: MenuLook.Green, fontSize: 24);
        button.Interactable = false;
        return new progressBlueprint
        {
            progressImg = fill, progressTMP = progress, ClaimButton = button,
            buttonClaimedText = button.GameObject.Find(name + " Claim Label")!.GetComponent<UiText>()!,
            Reward = reward.Reward, rewardAmount = reward.Amount,
        };
    }
}
