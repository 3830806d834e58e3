using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta;

/// <summary>
/// The mode selection: eight mode buttons, the chosen mode's title and description, its entry costs and
/// rewards, and the play button, hidden until a mode is chosen. Choosing stores the mode in the profile;
/// the play button hands over to the scene flow, which charges the costs.
/// </summary>
public sealed class singleModeSelector : MenuScreen
{
    public UiText fameUI = null!, bCoinUI = null!, trophiesUI = null!;
    public UiText gameModeTitle = null!, gameModeDescription = null!;
    public GameObject condition1 = null!, condition2 = null!, condition3 = null!;
    public UiText text_c1 = null!, text_c2 = null!, text_c3 = null!;
    public GameObject reward1 = null!, reward2 = null!, reward3 = null!;
    public GameObject reward1_text_GO = null!, reward2_text_GO = null!, reward3_text_GO = null!;
    public UiText r_text_c1 = null!, r_text_c2 = null!, r_text_c3 = null!;
    public GameObject playButton = null!;
    public IReadOnlyList<singleModeBluePrint> mode = Catalog.Modes;

    /// <summary>The chosen index; -1 while none is chosen.</summary>
    public int selectedMode = -1;

    // The headings over the rows, and the note that a mode costs nothing, shown with a chosen mode only.
    private GameObject costsHeading = null!, rewardsHeading = null!, freeEntry = null!;

    // What the two styles and the two kinds of mode are, shown while no mode is chosen.
    private GameObject guide = null!;

    /// <summary>Space kept inside a mode button around its name.</summary>
    private static readonly Vector2 ModeNamePadding = new(10, 8);

    /// <summary>The mode buttons by index.</summary>
    public IReadOnlyList<UiButton> ModeButtons { get; private set; } = [];

    /// <summary>Back to no mode chosen: the prompt, no play button, no cost or reward rows.</summary>
    public void prepSinpleModePanel()
    {
        gameModeDescription.Text = GameTexts.T("modes.prompt");
        selectedMode = -1;
        playButton.SetActive(false);
        foreach (var row in new[] { condition1, condition2, condition3, reward1, reward2, reward3 }) row.SetActive(false);
        foreach (var part in new[] { costsHeading, rewardsHeading, freeEntry }) part.SetActive(false);
        guide.SetActive(true);
        HighlightChosen();
    }

    // With no mode chosen the focus starts on the first mode; once one is, on Play (the modes hand it over).
    private void MarkMainAction()
    {
        for (var i = 0; i < ModeButtons.Count; i++) ModeButtons[i].StartsFocused = selectedMode < 0 && i == 0;
    }

    /// <summary>The button of mode <paramref name="n"/> chooses it.</summary>
    public void setModeint(int n)
    {
        PlayerStats.selectedMode = n;
        selectedMode = n;
        updateModeDescription();
    }

    public void updateModeDescription()
    {
        var m = mode[selectedMode];
        playButton.SetActive(true);
        gameModeTitle.Text = m.modeName;
        gameModeDescription.Text = m.modeDescription;
        ShowCost(condition1, text_c1, m.fame_e, m.amountOfFame_e);
        ShowCost(condition2, text_c2, m.coins_e, m.amountOfCoins_e);
        ShowCost(condition3, text_c3, m.trophies_e, m.amountOfTrophies_e);
        ShowReward(reward1, reward1_text_GO, r_text_c1, m.fame_r, m.amountOfFame_r);
        ShowReward(reward2, reward2_text_GO, r_text_c2, m.coins_r, m.amountOfCoins_r);
        ShowReward(reward3, reward3_text_GO, r_text_c3, m.trophies_r, m.amountOfTrophies_r);
        costsHeading.SetActive(true);
        rewardsHeading.SetActive(true);
        freeEntry.SetActive(!(m.fame_e || m.coins_e || m.trophies_e));
        guide.SetActive(false);
        HighlightChosen();
    }

    /// <summary>Writes the profile's fame, coins and trophies into the currency labels.</summary>
    public void updatePlayerStatPanel()
    {
        // Its labels are the menu's currency bar: before the panel is built, the bar is written directly.
        if (!IsBuilt)
        {
            Menu.updatePlayerStatPanel();
            return;
        }
        fameUI.Text = PlayerStats.fame.ToString(CultureInfo.InvariantCulture);
        bCoinUI.Text = PlayerStats.bCoins.ToString(CultureInfo.InvariantCulture);
        trophiesUI.Text = PlayerStats.trophies.ToString(CultureInfo.InvariantCulture);
    }

    protected internal override void OnOpened()
    {
        prepSinpleModePanel();
        updatePlayerStatPanel();
    }

    private static void ShowCost(GameObject row, UiText label, bool on, int amount)
    {
        row.SetActive(on);
        if (on) label.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowReward(GameObject row, GameObject holder, UiText label, bool on, int amount)
    {
        row.SetActive(on);
        if (!on) return;
        holder.SetActive(amount != 0);
        if (amount != 0) label.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private void HighlightChosen()
    {
        MarkMainAction();
        for (var i = 0; i < ModeButtons.Count; i++)
            ModeButtons[i].Color = i == selectedMode ? MenuLook.Orange : mode[i].IsAimed ? AimedColor : FlexibleColor;
    }

    protected internal override void Build(MenuLayout layout)
    {
        fameUI = Menu.Currencies.fameUI;
        bCoinUI = Menu.Currencies.bCoinUI;
        trophiesUI = Menu.Currencies.trophiesUI;
        var body = layout.Card("menu.play", this);
        var column = layout.Column(body, "Mode Column", new Vector2(650, 1000), 16, MenuLayout.Top);
        column.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);

        var buttons = new List<UiButton>();
        for (var rowIndex = 0; rowIndex < 2; rowIndex++)
        {
            var row = layout.Row(column, "Mode Row " + (rowIndex + 1), new Vector2(650, 112), 8);
            for (var i = rowIndex * 4; i < rowIndex * 4 + 4; i++)
            {
                var n = i;
                var size = new Vector2(156, 112);
                buttons.Add(layout.Button(row, "Mode " + n, "modes.play", () => setModeint(n), size, fontSize: 20));
                // The longest names take two lines, and no word comes near the button's rounded sides.
                var name = buttons[^1].GameObject.Find("Mode " + n + " Label")!.GetComponent<UiText>()!;
                name.Text = mode[n].modeName;
                name.Size = size - ModeNamePadding * 2;
            }
        }
        ModeButtons = buttons;
        gameModeTitle = layout.Label(column, "Mode Title", layout.Texts["modes.heading"], 44, new Vector2(620, 64), bold: true, color: MenuLook.Gold);
        gameModeDescription = layout.Label(column, "Mode Description", "", 28, new Vector2(600, 130), color: MenuLook.SoftInk);
        guide = BuildGuide(layout, column);

        costsHeading = layout.Label(column, "Costs Heading", layout.Texts["modes.costs"], 30, new Vector2(600, 40), bold: true).GameObject;
        var costs = layout.Row(column, "Costs", new Vector2(620, 80), 16);
        freeEntry = layout.Label(costs, "Free Entry", layout.Texts["modes.free"], 30, new Vector2(400, 76), color: MenuLook.SoftInk).GameObject;
        (condition1, text_c1) = Chip(layout, costs, "Fame Cost", layout.Look.FameStar, MenuLook.Red);
        (condition2, text_c2) = Chip(layout, costs, "Coin Cost", layout.Look.Coin, MenuLook.Red);
        (condition3, text_c3) = Chip(layout, costs, "Trophy Cost", layout.Look.Trophy, MenuLook.Red);

        rewardsHeading = layout.Label(column, "Rewards Heading", layout.Texts["modes.rewards"], 30, new Vector2(600, 40), bold: true).GameObject;
        var rewards = layout.Row(column, "Rewards", new Vector2(620, 80), 16);
        (reward1, r_text_c1) = Chip(layout, rewards, "Fame Reward", layout.Look.FameStar, MenuLook.Green);
        (reward2, r_text_c2) = Chip(layout, rewards, "Coin Reward", layout.Look.Coin, MenuLook.Green);
        (reward3, r_text_c3) = Chip(layout, rewards, "Trophy Reward", layout.Look.Trophy, MenuLook.Green);
        reward1_text_GO = r_text_c1.GameObject;
        reward2_text_GO = r_text_c2.GameObject;
        reward3_text_GO = r_text_c3.GameObject;

        layout.Group(column, "Spacer", new Vector2(10, 20));
        var play = layout.Button(column, "Play Button", "modes.play", () => Menu.Flow.playLevel(), new Vector2(380, 110), fontSize: 50);
        // The keyboard's focus starts on Play once a mode is chosen, and on the first mode before.
        play.StartsFocused = true;
        playButton = play.GameObject;
        prepSinpleModePanel();
    }

    /// <summary>The two styles, in the colours of their buttons, and what practice and leagues are.</summary>
    private static GameObject BuildGuide(MenuLayout layout, GameObject column)
    {
        var guide = layout.Group(column, "Mode Guide", new Vector2(640, 400));
        var styles = layout.Row(guide, "Mode Guide Styles", new Vector2(640, 270), 20, MenuLayout.Top);
        styles.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        GuideCard(layout, styles, "Flexible Guide", "modes.guide.flexibleTitle", "modes.guide.flexible", FlexibleColor);
        GuideCard(layout, styles, "Aimed Guide", "modes.guide.aimedTitle", "modes.guide.aimed", AimedColor);
        layout.Label(guide, "Mode Guide Goals", layout.Texts["modes.guide.goals"], 26, new Vector2(600, 110), MenuLayout.Bottom,
            color: MenuLook.SoftInk).Pivot = new Vector2(0.5f, 1);
        return guide;
    }

    private static void GuideCard(MenuLayout layout, GameObject parent, string name, string title, string text, Color tint)
    {
        var card = layout.Panel(parent, name, new Vector2(310, 270), MenuLayout.Middle, Vector2.Zero, tint.WithAlpha(0.45f));
        card.GetComponent<UiImage>()!.BlocksPointer = false;
        layout.Label(card, name + " Title", layout.Texts[title], 30, new Vector2(280, 44), MenuLayout.Top, new Vector2(0, 18), bold: true)
            .Pivot = new Vector2(0.5f, 0);
        layout.Label(card, name + " Text", layout.Texts[text], 24, new Vector2(270, 190), MenuLayout.Top, new Vector2(0, 66),
            color: MenuLook.Ink).Pivot = new Vector2(0.5f, 0);
    }

    private static readonly Color FlexibleColor = new(60, 150, 110), AimedColor = new(60, 110, 200);

    /// <summary>A cost or reward row: the currency's badge and its amount.</summary>
    private static (GameObject Row, UiText Amount) Chip(MenuLayout layout, GameObject parent, string name, Picture icon, Color tint)
    {
        var chip = layout.Panel(parent, name, new Vector2(190, 76), MenuLayout.Middle, Vector2.Zero, tint.WithAlpha(0.35f));
        chip.GetComponent<UiImage>()!.BlocksPointer = false;
        layout.Icon(chip, name + " Icon", icon, new Vector2(52, 52), new Vector2(0, 0.5f), new Vector2(40, 0));
        var amount = layout.Label(chip, name + " Amount", "0", 34, new Vector2(110, 56), new Vector2(1, 0.5f), new Vector2(-64, 0), bold: true);
        return (chip, amount);
    }
}
