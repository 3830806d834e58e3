using Swishmark.Content;
using Swishmark.Engine.Ui;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Meta;
using Swishmark.Profile;
using Swishmark.Screens.Flow;
using Swishmark.Shell.Menu;

namespace Swishmark.Tests.Shell;

public sealed class ModeSelectionTests : MenuTest
{
    private singleModeSelector OpenModes()
    {
        StartMenu();
        Click("Play Entry");
        return Menu.Screen<singleModeSelector>();
    }

    [Fact]
    public void Before_a_mode_is_chosen_there_is_no_play_button_and_no_cost_or_reward_row()
    {
        PlayerStats.selectedMode = 6;
        var selector = OpenModes();
        Assert.Equal(-1, selector.selectedMode);
        Assert.Equal("Select a game to play", Text("Mode Description"));
        Assert.False(Shown("Play Button"));
        foreach (var row in new[] { "Fame Cost", "Coin Cost", "Trophy Cost", "Fame Reward", "Coin Reward", "Trophy Reward", "Free Entry" })
            Assert.False(Shown(row));
    }

    // The rows each mode shows: costs (fame, coins, trophies), rewards, and which rewards show a number.
    [Theory]
    [InlineData(0, "---", "F--", "---")]       // practice: no costs, a fame reward of 0 shows without a number
    [InlineData(2, "---", "FCT", "FCT")]       // no costs, all three rewards
    [InlineData(3, "-C-", "FCT", "FCT")]       // a coin cost only: only the second row
    [InlineData(4, "FC-", "FCT", "FCT")]       // fame and coins
    public void A_chosen_mode_shows_exactly_its_cost_and_reward_rows(int mode, string costs, string rewards, string numbers)
    {
        var selector = OpenModes();
        Click("Mode " + mode);
        var m = Catalog.Modes[mode];
        Assert.Equal(mode, PlayerStats.selectedMode);
        Assert.True(Shown("Play Button"));
        Assert.Equal(m.modeName, Text("Mode Title"));
        Assert.Equal(m.modeDescription, Text("Mode Description"));
        Assert.Equal(costs, Rows(["Fame Cost", "Coin Cost", "Trophy Cost"], "FCT"));
        Assert.Equal(rewards, Rows(["Fame Reward", "Coin Reward", "Trophy Reward"], "FCT"));
        Assert.Equal(numbers, Rows(["Fame Reward Amount", "Coin Reward Amount", "Trophy Reward Amount"], "FCT"));
        Assert.Equal(costs == "---", Shown("Free Entry"));
        if (m.coins_e) Assert.Equal(m.amountOfCoins_e.ToString(), selector.text_c2.Text);
        if (m.amountOfTrophies_r != 0) Assert.Equal(m.amountOfTrophies_r.ToString(), selector.r_text_c3.Text);
    }

    [Fact]
    public void Choosing_another_mode_replaces_every_row_at_once()
    {
        OpenModes();
        Click("Mode 4");
        Click("Mode 0");
        Assert.Equal("---", Rows(["Fame Cost", "Coin Cost", "Trophy Cost"], "FCT"));
        Assert.Equal("F--", Rows(["Fame Reward", "Coin Reward", "Trophy Reward"], "FCT"));
        Assert.False(Shown("Fame Reward Amount"));
    }

    [Fact]
    public void Opening_the_selection_again_starts_with_no_mode_chosen()
    {
        OpenModes();
        Click("Mode 3");
        PressBack();
        Click("Play Entry");
        Assert.False(Shown("Play Button"));
        Assert.Equal(3, PlayerStats.selectedMode);
    }

    private string Rows(string[] names, string letters)
        => string.Concat(names.Select((n, i) => Shown(n) ? letters[i] : '-'));
}

public sealed class SceneFlowTests : MenuTest
{
    private void ChooseAndPlay(int mode)
    {
        StartMenu();
        Click("Play Entry");
        Click("Mode " + mode);
        Click("Play Button");
    }

    [Fact]
    public void Play_pays_the_entry_shows_the_loading_panel_with_a_bar_never_past_full_and_lands_in_the_match()
    {
        PlayerStats.bCoins = 50;
        Ssystem.SV();
        ChooseAndPlay(3);
        Assert.Equal(30, PlayerStats.bCoins);
        Assert.True(Shown("Loading Panel"));
        var bar = Control<UiImage>("Progress Bar");
        var seen = new List<float>();
        var arrived = Runner.RunUntil(() =>
        {
            if (Scene.Name == MainMenuScene.Name) seen.Add(bar.FillAmount);
            return Scene.Name == GameScene.Name;
        }, 5);
        Assert.True(arrived);
        Assert.All(seen, v => Assert.InRange(v, 0, 1));
        Assert.Equal(1, Scene.BuildIndex);
        Assert.Equal(3, game_manager.GMInstance!.selectedN);
        Assert.Equal(30, PlayerStats.bCoins);
    }

    [Fact]
    public void The_match_starts_loading_only_after_the_loading_panel_has_been_up_a_moment()
    {
        ChooseAndPlay(0);
        var flow = Menu.Flow;
        RunFor(sceneManager.MatchLoadPause - 0.1f);
        Assert.Null(flow.CurrentLoad);
        RunUntilScene(GameScene.Name);
    }

    [Fact]
    public void A_mode_without_costs_leaves_the_currencies_alone()
    {
        ChooseAndPlay(2);
        RunUntilScene(GameScene.Name);
        Assert.Equal((1, 10, 0), (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies));
    }

    [Fact]
    public void An_unmet_cost_shows_the_error_keeps_the_earlier_payments_and_stays_in_the_menu()
    {
        // Mode 4 asks 20 fame and 60 coins: the fame is exactly enough, the coins are not.
        PlayerStats.fame = 20;
        PlayerStats.bCoins = 59;
        Ssystem.SV();
        ChooseAndPlay(4);
        Assert.True(Shown("Error Panel"));
        Assert.Equal("You do not meet the nessesary conditions to join a game!", Text("Message"));
        Assert.Equal(0, PlayerStats.fame);
        Assert.Equal(59, PlayerStats.bCoins);
        RunFor(2);
        Assert.Equal(MainMenuScene.Name, Scene.Name);
        Click("OK Button");
        Assert.False(Shown("Error Panel"));
    }

    // A mode asking 10 fame, 20 coins and 5 trophies: each cost is paid before the next is tested.
    [Theory]
    [InlineData(10, 20, 5, EntryCost.None, 0, 0, 0)]
    [InlineData(9, 20, 5, EntryCost.Fame, 9, 20, 5)]
    [InlineData(10, 19, 5, EntryCost.Coins, 0, 19, 5)]
    [InlineData(50, 50, 4, EntryCost.Trophies, 40, 30, 4)]
    public void Costs_are_charged_fame_then_coins_then_trophies_and_a_failure_keeps_the_earlier_payments(
        int fame, int coins, int trophies, EntryCost stoppedBy, int fameAfter, int coinsAfter, int trophiesAfter)
    {
        var mode = new singleModeBluePrint
        {
            fame_e = true, amountOfFame_e = 10, coins_e = true, amountOfCoins_e = 20, trophies_e = true, amountOfTrophies_e = 5,
        };
        (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies) = (fame, coins, trophies);
        Assert.Equal(stoppedBy, EntryConditions.Charge(mode));
        Assert.Equal((fameAfter, coinsAfter, trophiesAfter), (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies));
    }

    [Fact]
    public void A_cost_that_is_switched_off_is_not_charged_whatever_its_amount()
    {
        var mode = new singleModeBluePrint { fame_e = false, amountOfFame_e = 1000, coins_e = true, amountOfCoins_e = 0 };
        Assert.Equal(EntryCost.None, EntryConditions.Charge(mode));
        Assert.Equal((1, 10), (PlayerStats.fame, PlayerStats.bCoins));
    }

    [Fact]
    public void Retry_charges_the_entry_again_each_time_and_shows_the_match_error_when_it_cannot()
    {
        PlayerStats.bCoins = 45;
        Ssystem.SV();
        ChooseAndPlay(3);
        RunUntilScene(GameScene.Name);
        Assert.Equal(25, PlayerStats.bCoins);

        EndMatch();
        var first = game_manager.GMInstance;
        Click("Retry Button");
        Step(8);
        Assert.Equal(GameScene.Name, Scene.Name);
        Assert.NotSame(first, game_manager.GMInstance);
        Assert.Equal(5, PlayerStats.bCoins);

        EndMatch();
        var second = game_manager.GMInstance;
        Click("Retry Button");
        Step(8);
        Assert.True(Shown("Retry Error Panel"));
        Assert.Same(second, game_manager.GMInstance);
        Assert.Equal(5, PlayerStats.bCoins);
        Assert.Equal(1f, Scene.Clock.TimeScale);
    }

    [Fact]
    public void Menu_from_the_end_panel_goes_back_to_the_menu_showing_the_currencies()
    {
        ChooseAndPlay(2);
        RunUntilScene(GameScene.Name);
        PlayerStats.bCoins = 77;
        EndMatch();
        Click("Menu Button");
        Assert.True(Shown("Loading Panel"));
        RunUntilScene(MainMenuScene.Name);
        Assert.Equal(PlayerStats.bCoins.ToString(), Text("Coins"));
        Assert.Equal(PlayerStats.fame.ToString(), Text("Fame"));
        Assert.True(Menu.Home.IsTop);
        Assert.False(Shown("Loading Panel"));
    }

    [Fact]
    public void Leaving_a_match_for_the_menu_keeps_the_live_profile_the_paid_entry_included()
    {
        PlayerStats.bCoins = 50;
        Ssystem.SV();
        ChooseAndPlay(3);
        RunUntilScene(GameScene.Name);
        PlayerStats.trophies = 7;  // as a reward whose save failed would be
        PressBack();
        Click("Pause Menu Button");
        RunUntilScene(MainMenuScene.Name);
        Assert.Equal(30, PlayerStats.bCoins);
        Assert.Equal(7, PlayerStats.trophies);
        Assert.Equal("30", Text("Coins"));
    }

    [Fact]
    public void Esc_pauses_and_resumes_a_match_and_the_pause_panel_leads_back_to_the_menu_at_normal_speed()
    {
        StartMenu(GameScene.Name);
        PressBack();
        Assert.True(Shown("Pause Panel"));
        Assert.Equal(0f, Scene.Clock.TimeScale);
        PressBack();
        Assert.False(Shown("Pause Panel"));
        Assert.Equal(1f, Scene.Clock.TimeScale);

        PressBack();
        Click("Resume Button");
        Assert.Equal(1f, Scene.Clock.TimeScale);
        PressBack();
        Click("Pause Menu Button");
        Assert.Equal(1f, Scene.Clock.TimeScale);
        RunUntilScene(MainMenuScene.Name);
    }

    [Fact]
    public void A_scene_can_be_loaded_by_name_at_once_or_after_the_load_delay_at_normal_speed()
    {
        StartMenu();
        var flow = Menu.Flow;
        flow.setLoadDelay(1.5f);
        flow.delayedLoadScene(GameScene.Name);
        Assert.Contains("loadDelay1.5", Swishmark.Engine.Log.Recent);
        RunFor(1.3f);
        Assert.Equal(MainMenuScene.Name, Scene.Name);
        RunUntilScene(GameScene.Name, 1);

        Scene.Clock.TimeScale = 0;
        Scene.FindFirst<sceneManager>()!.loadLevel(MainMenuScene.Name);
        Assert.Equal(1f, Scene.Clock.TimeScale);
        RunUntilScene(MainMenuScene.Name);
    }

    [Fact]
    public void A_scene_name_the_game_does_not_have_is_logged_and_the_player_stays()
    {
        StartMenu();
        Menu.Flow.loadLevel("no such scene");
        Step(10);
        Assert.Equal(MainMenuScene.Name, Scene.Name);
        Assert.False(Shown("Loading Panel"));
        Assert.Contains(Swishmark.Engine.Log.Recent, l => l.Contains("no such scene"));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.99f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_progress_bar_shows_the_loader_over_its_ceiling_clamped(float progress, float bar)
        => Assert.Equal(bar, sceneManager.BarValue(progress), 3);

    /// <summary>Ends the match as its clock would, so its end panel shows.</summary>
    private void EndMatch()
    {
        game_manager.GMInstance!.loseGame();
        Step(2);
        Assert.True(Shown("Game Over Panel"));
    }
}
