/*
 * Checks how the game acts on the version value it fetches at start-up, in the menu and in a
 * match, and how the profile and the configuration settings are read around it. Menu tests first
 * set the fake Config and the static state of updater or PlayerStats, then call StartMenu and
 * WaitForConfig, and only then look at the panel, its message and the log. Match tests do the same
 * with ballHandling, but save its values with Ssystem.SV before the scene starts. The first-launch
 * tests depend on simulated time: a save a little over one second in, and a read-back about a
 * second later.
 */
using Swishmark.Content;
using Swishmark.Content.Build;
using Swishmark.Engine;
using Swishmark.Match.Scenes;
using Swishmark.Profile;
using Swishmark.Screens.Flow;
using Swishmark.Screens.Gates;
using Swishmark.Shell;
using Swishmark.Shell.Menu;
using Swishmark.Tests.Profile;

namespace Swishmark.Tests.Shell;

public sealed class MenuVersionGateTests : MenuTest
{
    /// <summary>
    /// The text name of the message that goes with an outdated version. Rows whose panel stays
    /// hidden expect it as well.
    /// </summary>
    private const string Authored = "startup.updateMessage";
    /// <summary>
    /// Not a constant, so it cannot stand in an attribute; the rows write "TOKEN" and the test
    /// replaces it at run time.
    /// </summary>
    private static readonly string Token = BuildTokens.Menu;

    // Remote value ("" none, "TOKEN" the menu's token), value remembered in this run, then what shows:
    // the update panel, its control, the message's text name, and the update flag.
    [Theory]
    [InlineData("gameDisabled", "", true, false, "startup.disabled", false)]
    [InlineData("gameDisabled", "TOKEN", true, false, "startup.disabled", false)]
    [InlineData("1.0-old", "", true, true, Authored, true)]
    [InlineData("1.0-old", "TOKEN", true, true, Authored, true)]
    [InlineData("GameDisabled", "", true, true, Authored, true)]
    [InlineData("TOKEN", "", false, true, Authored, false)]
    [InlineData("TOKEN", "gameDisabled", false, true, Authored, false)]
    [InlineData("", "gameDisabled", true, false, "startup.disabled", false)]
    [InlineData("", "", true, true, "startup.offline", false)]
    [InlineData("", "1.0-old", true, true, Authored, true)]
    [InlineData("", "TOKEN", false, true, Authored, false)]
    public void The_menu_gate_answers_every_remote_value(string remote, string remembered, bool panel, bool control, string message, bool newBall)
    {
        // Must be set before the menu starts, as it is what the gate falls back on when no value
        // is fetched. For example, no remote value and "1.0-old" remembered shows the update
        // message and raises the flag, while a fetched token wins over a remembered
        // "gameDisabled".
        updater.savedBall = remembered.Replace("TOKEN", Token);
        Config.Version = remote.Length == 0 ? null : remote.Replace("TOKEN", Token);
        StartMenu();
        WaitForConfig();

        // Passes the recent log and the number of fetches as the message, so that a failing row
        // shows how far the start-up came.
        Assert.True(panel == Shown("Update Panel"), string.Join(" | ", Log.Recent) + " fetches " + Config.Fetches);
        // ActiveSelf is the button's own switch, so it can be true while the panel around it is
        // hidden, as in the "TOKEN" rows.
        Assert.Equal(control, Scene.Find("Update Button")!.ActiveSelf);
        Assert.Equal(GameTexts.T(message), Text("Update Message"));
        // The flag goes up only for a value that is neither empty, nor the token, nor exactly
        // "gameDisabled". The spelling "GameDisabled" counts as an outdated version.
        Assert.Equal(newBall, updater.newBall);
        // A fetched value replaces the remembered one, including when it is "gameDisabled".
        Assert.Equal(remote.Length > 0 ? remote.Replace("TOKEN", Token) : updater.savedBall, updater.savedBall);
        Assert.False(Shown("Loading Panel"));
        Assert.Contains("analizing fetched data", Log.Recent);
    }

    [Fact]
    public void The_remembered_value_comes_from_this_run_only_and_a_value_once_seen_carries_a_later_offline_start()
    {
        Config.Version = Token;
        StartMenu();
        WaitForConfig();
        Assert.Equal(Token, updater.savedBall);
        // From here on fetches fail, so the reloaded menu can stay open only because of the token
        // kept in the static savedBall.
        Config.Mode = FakeRemoteConfig.Behaviour.Fail;
        Runner.Host.Scenes.LoadNow(MainMenuScene.Name);
        WaitForConfig();
        Assert.False(Shown("Update Panel"));
    }

    [Theory]
    [InlineData(FakeRemoteConfig.Behaviour.Fail)]
    [InlineData(FakeRemoteConfig.Behaviour.Nonsense)]
    [InlineData(FakeRemoteConfig.Behaviour.Hang)]
    public void Without_an_answer_the_menu_keeps_running_and_asks_for_a_connection(FakeRemoteConfig.Behaviour failure)
    {
        Config.Mode = failure;
        // The short timeout lets the hanging fetch give up within the test's own time; the three
        // failures must then look the same to the player.
        StartMenu(configTimeout: TimeSpan.FromMilliseconds(300));
        if (failure == FakeRemoteConfig.Behaviour.Hang)
        {
            // The menu answers while the fetch is out.
            Click("Play Entry");
            Assert.True(Menu.Screen<Swishmark.Meta.singleModeSelector>().IsTop);
        }
        WaitForConfig();
        Assert.True(Shown("Update Panel"));
        Assert.Equal(GameTexts.T("startup.offline"), Text("Update Message"));
    }

    [Fact]
    public void After_an_update_was_asked_for_every_visit_to_the_menu_shows_it_at_once_without_a_new_fetch()
    {
        Config.Version = "1.0-old";
        StartMenu();
        WaitForConfig();
        Assert.True(updater.newBall);
        // Counted after the first answer, so that the comparison at the end sees only fetches made
        // by later visits.
        var fetches = Config.Fetches;

        Runner.Host.Scenes.LoadNow(GameScene.Name);
        Runner.Host.Scenes.LoadNow(MainMenuScene.Name);
        Step();
        Assert.True(Shown("Update Panel"));
        Assert.False(Shown("Loading Panel"));
        // Thirty steps give a late fetch time to start before the count is compared.
        Step(30);
        Assert.Equal(fetches, Config.Fetches);
        Assert.Equal(0, ConfigClient.Pending);
    }

    [Fact]
    public void An_answer_that_arrives_after_the_menu_has_gone_reaches_nobody()
    {
        // The answer is held back until Released is completed, which happens once the match scene
        // has replaced the menu. Had the menu still taken it, "1.0-old" would have raised the flag
        // and been remembered.
        Config.Mode = FakeRemoteConfig.Behaviour.AnswerWhenReleased;
        Config.Version = "1.0-old";
        StartMenu();
        Runner.Host.Scenes.LoadNow(GameScene.Name);
        Config.Released.SetResult();
        WaitForConfig();
        Assert.False(updater.newBall);
        Assert.Equal("", updater.savedBall);
    }

    [Fact]
    public void A_first_launch_ends_about_two_seconds_in_with_only_the_first_skin_owned_saved_and_read_back()
    {
        Assert.True(PlayerStats.fL);
        StartMenu();
        // Owning all 19 skins makes the first launch's work visible: only it can bring the list
        // back to the first skin alone.
        PlayerStats.ballSkinsOwned = Enumerable.Repeat(true, 19).ToArray();
        // The flag still stands at 1.1 seconds and is down at 1.3, so the save falls between the
        // two. The read-back is due by 2.4 seconds.
        RunFor(1.1f);
        Assert.True(PlayerStats.fL);
        RunFor(0.2f);
        Assert.False(PlayerStats.fL);
        Assert.Equal([true, .. Enumerable.Repeat(false, 18)], PlayerStats.ballSkinsOwned);
        // A change made between the save and the read-back is not undone by it: it is saved and read back too.
        PlayerStats.trophies = 99;
        // FirstLaunchSettled stays false between the save and the read-back, the stretch in which
        // the trophies are changed.
        Assert.False(Scene.FindFirst<updater>()!.FirstLaunchSettled);
        RunFor(1.1f);
        Assert.Equal(99, PlayerStats.trophies);
        Assert.False(PlayerStats.fL);
        Assert.True(Scene.FindFirst<updater>()!.FirstLaunchSettled);
        // Looks at the file's text, including the space after the colon, so a change in how the
        // JSON is laid out breaks these two lines.
        Assert.Contains("\"fL\": false", SavedJson());
        Assert.Contains("\"trophies\": 99", SavedJson());
    }

    [Fact]
    public void A_mode_chosen_before_the_first_launch_is_read_back_is_the_one_played_and_the_saved_profile_keeps_its_data()
    {
        // Saved with fL still true, so the menu loads 321 coins and goes through a first launch as
        // well.
        PlayerStats.bCoins = 321;
        Ssystem.SV();
        Assert.True(PlayerStats.fL);
        StartMenu();
        RunFor(1.3f); // past the first launch's save, before its read-back
        Assert.False(Scene.FindFirst<updater>()!.FirstLaunchSettled);
        Click("Play Entry");
        Click("Mode 2");
        // Brings the time to at least 2.4 seconds, past the read-back, which must not put back the
        // mode that was stored before the click.
        RunFor(1.1f);
        Assert.True(Scene.FindFirst<updater>()!.FirstLaunchSettled);

        Assert.Equal(2, PlayerStats.selectedMode);
        Assert.Equal(321, PlayerStats.bCoins);
        Assert.Equal([true, .. Enumerable.Repeat(false, 18)], PlayerStats.ballSkinsOwned);
        Assert.Contains("\"bCoins\": 321", SavedJson());
        Click("Play Button");
        RunUntilScene(GameScene.Name);
        Assert.Equal(2, Scene.FindFirst<Swishmark.Match.game_manager>()!.selectedN);
    }

    [Fact]
    public void When_the_first_launch_cannot_save_again_the_read_back_does_not_undo_the_live_profile()
    {
        StartMenu();
        RunFor(1.3f);
        PlayerStats.selectedMode = 6;
        // Swapped in only after the save at about 1.3 seconds, so the file can be read but does
        // not know mode 6. Loading it as it stands would lose the choice.
        Ssystem.Disk = new FailingDisk { WriteFailure = FailingDisk.FullDisk }; // the file keeps the first launch's save
        RunFor(1.1f);
        // The first launch settles even though its second save failed; it does not wait for the
        // disk.
        Assert.True(Scene.FindFirst<updater>()!.FirstLaunchSettled);
        Assert.Equal(6, PlayerStats.selectedMode);
        Assert.False(PlayerStats.fL);
    }

    [Fact]
    public void A_profile_that_has_had_its_first_launch_is_left_alone()
    {
        PlayerStats.fL = false;
        // A first launch would take this skin away, so finding it still owned after three seconds
        // shows that none ran.
        PlayerStats.ballSkinsOwned[5] = true;
        Ssystem.SV();
        StartMenu();
        RunFor(3);
        Assert.True(PlayerStats.ballSkinsOwned[5]);
        Assert.True(Scene.FindFirst<updater>()!.FirstLaunchSettled);
    }

    [Fact]
    public void The_start_up_loads_the_saved_profile_and_logs_its_steps()
    {
        PlayerStats.bCoins = 321;
        Ssystem.SV();
        // Clears the coins in memory, so the 321 seen after the start can only come from the file.
        ResetProfile();
        StartMenu();
        Assert.Equal(321, PlayerStats.bCoins);
        Assert.Equal("321", Text("Coins"));
        var log = Log.Recent.ToList();
        Assert.True(log.IndexOf("loading data") < log.IndexOf("loading completed"));
        Assert.True(log.IndexOf("loading completed") < log.IndexOf("fetching cfgs"));
    }
}

public sealed class MenuProfileNoticeTests : MenuTest
{
    [Fact]
    public void A_save_file_the_game_cannot_read_is_told_in_the_menu_and_the_menu_plays_on()
    {
        // The file has to be there before the menu starts, because start-up is when the profile is
        // loaded.
        File.WriteAllText(SavePath, "this is no save file");
        StartMenu();
        Step(2);
        Assert.True(Shown("Profile Notice"));
        Assert.Contains("could not be read", Text("Profile Notice Text"));
        Click("Profile Notice OK");
        Assert.False(Shown("Profile Notice"));
        Click("Play Entry");
        Assert.True(Menu.Screen<Swishmark.Meta.singleModeSelector>().IsTop);
    }
}

public sealed class ShippedConfigTests : MenuTest
{
    [Fact]
    public void A_fresh_install_opens_into_the_menu_with_the_configuration_shipped_with_the_build()
    {
        Assert.Equal(BuildTokens.Menu, ShippedConfigProvider.Read()!["Cversion"]);
        Assert.Equal(21, BuildTokens.Menu.Length);
        Assert.Equal(16, BuildTokens.Match.Length);
        Assert.NotEqual(BuildTokens.Menu, BuildTokens.Match);

        // Builds the services by hand instead of calling StartMenu, so that the values come from
        // the default settings and not from the test's fake configuration.
        var services = new Swishmark.Engine.Scenes.GameServices();
        services.UseRemoteConfig(() => GameBoot.RemoteConfigFor(RemoteConfigSettings.Default));
        // Runner and ConfigClient are set to this run because the inherited helpers below work on
        // them.
        Runner = new Swishmark.Engine.Host.HeadlessRunner(GameBoot.Start(services));
        ConfigClient = services.RemoteConfig;
        WaitForConfig();
        Assert.False(Shown("Update Panel"));
        Assert.False(updater.newBall);
    }

    /// <summary>
    /// An empty object is valid and means the shipped source with no gate in matches; the gate has
    /// to be asked for.
    /// </summary>
    [Theory]
    [InlineData("{}", false, false)]
    [InlineData("{ \"source\": \"server\", \"address\": \"http://10.0.0.5:5480/\", \"matchGate\": true }", true, true)]
    [InlineData("{ \"source\": \"shipped\", \"timeoutSeconds\": 2 }", false, false)]
    public void The_settings_choose_the_source_and_the_match_gate(string json, bool server, bool gate)
    {
        var settings = RemoteConfigSettings.Parse(json);
        Assert.Equal(server, settings.FromServer);
        Assert.Equal(gate, settings.MatchGate);
    }

    /// <summary>
    /// One row for each kind of refusal: wrong root, unknown source, unsupported scheme, negative
    /// time, text in place of a boolean, and no JSON at all. Assert.Throws wants exactly
    /// FormatException, so a JsonException from the parser must not come through.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{ \"source\": \"cloud\" }")]
    [InlineData("{ \"address\": \"ftp://x\" }")]
    [InlineData("{ \"timeoutSeconds\": -1 }")]
    [InlineData("{ \"matchGate\": \"yes\" }")]
    [InlineData("not json")]
    public void Broken_settings_are_refused_with_a_reason(string json)
        => Assert.Throws<FormatException>(() => RemoteConfigSettings.Parse(json));
}

public sealed class MatchVersionGateTests : MenuTest
{
    /// <summary>
    /// The switch is static and has to be on before the match scene is built; Dispose turns it off
    /// again so that it does not carry over into other tests.
    /// </summary>
    public MatchVersionGateTests() => MatchFlow.GateInMatches = true;

    public override void Dispose()
    {
        MatchFlow.GateInMatches = false;
        base.Dispose();
    }

    // Remote value ("MATCH" the match token, "MENU" the menu's), the stored pair, then: panel, control, disabled message.
    [Theory]
    [InlineData("MATCH", false, "", false, true, false)]
    [InlineData("MENU", false, "", true, true, false)]
    [InlineData("", false, "", true, true, false)]
    [InlineData("gameDisabled", false, "", true, true, true)]
    [InlineData("MENU", false, "gameDisabled", true, true, true)]
    public void The_match_gate_lets_only_its_own_token_through(string remote, bool stored, string storedValue, bool panel, bool control, bool disabled)
    {
        // The pair is written to the save file, since the start of the scene loads the profile
        // from there.
        ballHandling.newBall = stored;
        ballHandling.savedBall = storedValue;
        Ssystem.SV();
        Config.Version = remote.Length == 0 ? null : remote.Replace("MATCH", BuildTokens.Match).Replace("MENU", BuildTokens.Menu);
        StartMenu(GameScene.Name);
        WaitForConfig();
        Assert.Equal(panel, Shown("Update Panel"));
        // The button stays on in every row, also with the disabled message, where the menu's gate
        // switches it off.
        Assert.Equal(control, Scene.Find("Update Button")!.ActiveSelf);
        // In the last row the menu's token is fetched, yet the stored "gameDisabled" picks the
        // message.
        Assert.Equal(disabled, Text("Update Message") == GameTexts.T("startup.disabled"));
        Assert.Equal(panel, Log.Recent.Contains("Versions don't match!"));
    }

    [Fact]
    public void A_stored_update_flag_shows_the_panel_at_once_without_asking()
    {
        ballHandling.newBall = true;
        Ssystem.SV();
        StartMenu(GameScene.Name);
        Assert.True(Shown("Update Panel"));
        // Ten steps leave room for a fetch to begin; the count must still be zero.
        Step(10);
        Assert.Equal(0, Config.Fetches);
    }

    [Fact]
    public void The_shipped_match_scene_holds_no_gate_unless_the_settings_ask()
    {
        // Takes back what the constructor switched on, before the scene is loaded.
        MatchFlow.GateInMatches = false;
        StartMenu(GameScene.Name);
        Assert.Null(Scene.FindFirst<ballHandling>());
        // Null means that the panel was not built at all, not merely that it is hidden.
        Assert.Null(Scene.Find("Update Panel"));
    }
}

public sealed class BuildTokenTests
{
    [Fact]
    public void The_build_tokens_carry_the_games_version_at_their_fixed_lengths()
    {
        // Together with the prefixes below, the lengths limit the version: "sw1sh-menu-v" takes 12
        // of 21 characters and "match-v" 7 of 16, which leaves 9 in both. A longer version could
        // not pass.
        Assert.Equal(21, Swishmark.Screens.Gates.BuildTokens.Menu.Length);
        Assert.Equal(16, Swishmark.Screens.Gates.BuildTokens.Match.Length);
        Assert.StartsWith("sw1sh-menu-v" + Swishmark.Content.Build.GameVersion.Current, Swishmark.Screens.Gates.BuildTokens.Menu);
        Assert.StartsWith("match-v" + Swishmark.Content.Build.GameVersion.Current, Swishmark.Screens.Gates.BuildTokens.Match);
    }
}
