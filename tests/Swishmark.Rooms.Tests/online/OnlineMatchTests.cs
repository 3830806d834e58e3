/*
 * Plays online matches between two devices in one process, joined through a real room server, and
 * checks readying, scoring, rewards, the opponent's ball and lost connections. A test gets its
 * pair from Meet, normally calls ReadyAndStart, then sets state and advances both devices. The two
 * share class-level fields, so code touching the score or profile must run inside In, which swaps
 * that device's values in and stores them again. Run steps a fixed amount of game time without
 * waiting; Until also lets real time pass, so use it for whatever crosses the network. Journals
 * show that a notice arrived even where it changed nothing.
 */
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Online;
using Swishmark.Online.Match;
using Swishmark.Online.Rooms;
using Swishmark.Online.Scenes;
using Swishmark.Profile;

namespace Swishmark.Rooms.Tests.Online;

/// <summary>
/// The profile, its folder and the online score are class-level fields, so a test running beside
/// these would overwrite them. The one server in the fixture serves the whole collection.
/// </summary>
[CollectionDefinition("Online match", DisableParallelization = true)]
public sealed class OnlineMatchCollection : ICollectionFixture<ServerFixture>;

/// <summary>Two devices in one process, each with its own match scene, meeting in a room of the real server.</summary>
[Collection("Online match")]
public sealed class OnlineMatchTests(ServerFixture fixture)
{
    /// <summary>
    /// Both devices get the flexible setup unless a test passes another. The caller owns the pair
    /// and must dispose it, which disconnects both clients.
    /// </summary>
    private OnlinePair Meet(OnlineMatchSetup? host = null, OnlineMatchSetup? guest = null, bool loadScene = true) =>
        OnlinePair.Meet(fixture.Server.Address, host, guest, loadScene: loadScene);

    /// <summary>
    /// Makes a trigger collider with the given tag in the device's active scene, so a test can
    /// report a contact by hand instead of steering a ball into place.
    /// </summary>
    private static Collider Tagged(OnlineDevice d, string tag)
    {
        var obj = d.Host.Scenes.Active!.CreateObject("probe " + tag);
        obj.Tag = tag;
        return obj.AddComponent(new BoxCollider2D { IsTrigger = true });
    }

    /// <summary>The own ball goes through the hoop's scoring area (the gate having reopened since the last one).</summary>
    private static void Basket(OnlineDevice d) => d.In(() =>
    {
        // The contact is reported directly, with no ball in flight, so the gate is opened by hand;
        // this lets a test score several baskets in a row.
        d.M.canScore = true;
        d.M.ActiveController!.OnTriggerEnter(Tagged(d, "score"));
    });

    private static List<string> Events(OnlineDevice d) => d.M.Journal!.Entries.Select(e => e.Event).ToList();

    [Fact]
    public async Task When_both_press_ready_each_sees_both_marks_and_both_count_down_then_play()
    {
        await using var pair = Meet();
        foreach (var d in pair.Both)
        {
            Assert.True(d.M.readyUpPanel!.ActiveSelf);
            Assert.False(d.M.ActiveController!.Enabled);
        }
        // 150 frames of 0.02 s, long enough for a clock running too early to show.
        pair.Run(3);
        Assert.All(pair.Both, d => Assert.Equal(200, d.M.timer)); // no clock before the start

        pair.ReadyAndStart();

        foreach (var d in pair.Both)
        {
            Assert.True(d.M.P1Ready!.ActiveSelf && d.M.P2Ready!.ActiveSelf, d.Name);
            Assert.True(d.M.hostIsReady && d.M.guestIsReady, d.Name);
            Assert.Equal(20, d.M.goalToReach);
            Assert.True(d.M.Journal!.Count("match started") == 1, d.Name);
        }
        // The device that created the room is the host and owns the match's view; the joiner must
        // have neither mark.
        Assert.True(pair.Host.M.isHost && pair.Host.M.viewIsMine);
        Assert.False(pair.Guest.M.isHost || pair.Guest.M.viewIsMine);
        // The clock drops to 199 as the countdown ends and to about 196 after another 3.5 s. The
        // range leaves a second either way, since the two countdowns need not end on the same
        // frame.
        pair.Run(3.5f);
        Assert.All(pair.Both, d => Assert.InRange(d.M.timer, 195, 197));
        // The pattern is false both for a null panel and for one that has been destroyed.
        Assert.All(pair.Both, d => Assert.False(d.M.readyUpPanel is { IsAlive: true }, "the wait panel is gone"));
    }

    [Fact]
    public async Task A_joiners_ready_marks_the_guest_ready_on_both_devices_and_starts_nothing_alone()
    {
        await using var pair = Meet();
        pair.Guest.In(() => pair.Guest.M.setStatToReady());
        pair.Until(() => pair.Host.M.guestIsReady, "the creator hears of it");
        // The notice has arrived by now; two more seconds give a wrong start the chance to happen
        // before it is ruled out.
        pair.Run(2);

        Assert.True(pair.Guest.M.guestIsReady && !pair.Guest.M.hostIsReady);
        // P1Ready is a device's own mark and P2Ready the other player's, whatever their roles. The
        // guest's press therefore lights P2 on the host and P1 on the guest.
        Assert.True(pair.Host.M.P2Ready!.ActiveSelf && !pair.Host.M.P1Ready!.ActiveSelf);
        Assert.True(pair.Guest.M.P1Ready!.ActiveSelf && !pair.Guest.M.P2Ready!.ActiveSelf);
        Assert.All(pair.Both, d => Assert.False(d.M.gameStarted));
    }

    [Fact]
    public async Task The_ready_control_takes_one_press()
    {
        await using var pair = Meet();
        var host = pair.Host;
        var button = host.M.readyButton!;
        // Clicks through the real input path rather than calling the method, because what is
        // tested is that the button stops taking presses after the first.
        host.In(() => host.Runner.ClickOn(button));
        host.In(() => host.Runner.ClickOn(button));
        pair.Until(() => pair.Guest.M.hostIsReady, "the guest hears of it");
        // Leaves time for a second notice to arrive, so the counts of one below mean something.
        pair.Run(1);

        Assert.False(button.Interactable);
        Assert.Equal(1, host.M.Journal!.Count("ready"));
        Assert.Equal(1, pair.Guest.M.Journal!.Count("opponent ready"));
    }

    [Fact]
    public async Task Leaving_from_the_wait_panel_lets_the_ready_player_start_and_play_alone()
    {
        await using var pair = Meet();
        var (host, guest) = (pair.Host, pair.Guest);
        // Only the guest presses ready. The host leaves without having done so, and the guest's
        // match must start all the same.
        guest.In(() => guest.M.setStatToReady());
        pair.Until(() => host.M.guestIsReady, "the host hears the guest is ready");

        host.In(() => host.M.leaveGame());
        pair.Until(() => host.Host.Scenes.Active?.Name == Shell.Menu.MainMenuScene.Name, "the leaver is back in the menu");
        // The menu drops the match's connection as it starts; the drop itself completes a moment later.
        pair.Until(() => !host.Client.IsConnected, "the leaver's connection is dropped");
        pair.Until(() => guest.M.gameStarted, "the one who stayed sees the leaver as ready");
        pair.Until(() => guest.M.ActiveController!.Enabled, "and starts after the countdown");
        pair.Until(() => guest.M.connectionStatusTMP!.Text == muliPlayersGameManager.OpponentLeftText, "the scoreboard says the opponent left");

        var before = guest.M.timer;
        // Steps the guest alone, as the host is back in its menu: 250 frames of 0.02 s are 5 s, so
        // the clock must be exactly 5 lower.
        for (var i = 0; i < 250; i++) guest.Frame();
        Assert.Equal(before - 5, guest.M.timer);
        Assert.False(guest.M.gameEnded);
    }

    [Fact]
    public async Task The_countdown_shows_five_to_one_a_second_apart_and_only_then_hands_over_the_ball()
    {
        await using var pair = Meet();
        // Presses ready by hand, because ReadyAndStart would run on past the countdown this test
        // has to watch.
        foreach (var d in pair.Both) d.In(() => d.M.setStatToReady());
        var host = pair.Host;
        pair.Until(() => host.M.gameStarted, "the host sees both ready");
        var digits = new List<string>();
        // Counts frames, in spite of its name: the limit of 400 is 8 s, and the expected 4.9 to
        // 5.1 s are 245 to 255 frames.
        var seconds = 0;
        while (!host.M.ActiveController!.Enabled && seconds < 400)
        {
            // Notes a digit only when the text differs from the last one noted, so a digit shown
            // for many frames appears once in the list.
            if (host.M.startCountDown!.ActiveSelf && (digits.Count == 0 || digits[^1] != host.M.startUpTimerTMP!.Text))
                digits.Add(host.M.startUpTimerTMP!.Text);
            pair.Frame();
            seconds++;
        }
        Assert.Equal(["5", "4", "3", "2", "1"], digits);
        Assert.InRange(seconds * OnlineDevice.FrameSeconds, 4.9f, 5.1f);
        Assert.Equal(200, host.M.timer + 1); // the clock's first tick comes as the countdown ends
    }

    [Fact]
    public async Task A_basket_and_a_star_each_raise_the_other_devices_opponent_score_and_add_no_time()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        var timer = host.M.timer;

        Basket(host);
        // The first bonus object is the star. Its own collider is passed to the ball's handler,
        // which takes the same way as a real touch.
        var star = host.M.bonusObject[0];
        host.In(() => host.M.ActiveController!.OnTriggerEnter(star.GetComponent<Collider>()!));
        pair.Until(() => guest.M.oponentScore == 2, "both points reach the guest");

        Assert.Equal(2, host.Score);
        Assert.Equal("2", guest.M.OponentScoreTMP!.Text);
        Assert.Equal(0, guest.Score);
        Assert.Equal(0, host.M.oponentScore);
        Assert.Equal(1, host.M.starsCollected);
        // One tick may pass while the notices travel, so a clock one lower is accepted; a higher
        // one would mean that the points had added time.
        Assert.True(host.M.timer >= timer - 1, "a basket adds no time, and the clock went on");
        Assert.True(host.M.timer <= timer);
    }

    [Fact]
    public async Task A_basket_notice_says_its_senders_score_so_notices_lost_on_the_way_are_made_up_and_the_count_never_goes_back()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        // The identity lets the test send score notices of its own making to the guest, past the
        // host's game code.
        var manager = host.Client.SceneIdentity(OnlineNames.ManagerIdentity);

        host.In(() => muliPlayersGameManager.score = 4); // four baskets whose notices never arrived
        Basket(host);
        pair.Until(() => guest.M.oponentScore == 5, "the next notice brings the count up to the host's score");
        Assert.True(host.Client.RemoteCall(manager, OnlineNames.ScoreNotice, false, 2)); // behind: changes nothing
        Assert.True(host.Client.RemoteCall(manager, OnlineNames.ScoreNotice, false)); // an older game's says no score: one more
        pair.Until(() => guest.M.oponentScore == 6, "the older game's notice counts one");
        // A score that is no number (a tampered game's) is taken as one without a score, and stops nothing.
        Assert.True(host.Client.RemoteCall(manager, OnlineNames.ScoreNotice, false, "seven"));
        pair.Until(() => guest.M.oponentScore == 7, "the notice with no number counts one");

        // The count went from 5 after the basket, stayed 5 after the late 2, rose to 6 with the
        // notice that had no score and to 7 with the one holding text.
        Assert.Equal("7", guest.M.OponentScoreTMP!.Text);
        // The guest is still in its match scene, so the unreadable score did not throw it out of
        // the match.
        Assert.Equal(OnlineMatchScene.Name, guest.Host.Scenes.Active!.Name);
    }

    [Fact]
    public async Task The_twentieth_basket_wins_at_the_next_tick_pays_the_winner_and_the_other_loses_with_nothing_taken()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        var (hostCoins, guestCoins) = (host.Coins, guest.Coins);
        // One short of the goal of 20, so a single basket decides the match.
        host.In(() => muliPlayersGameManager.score = 19);

        Basket(host);
        Assert.Equal(20, host.Score);
        Assert.False(host.M.gameEnded, "the goal is checked at the clock's tick, not at the basket");
        pair.Until(() => host.M.gameEnded, "the next tick wins");
        pair.Until(() => guest.M.gameEnded, "the win notice ends the guest's match");
        // Gives both devices time to show their end panels, whose texts are read below.
        pair.Run(2.5f);

        var win = host.M;
        Assert.True(win.gameIsWon);
        // The mode's 200 coins times the bonus, cut to a whole number: a bonus of 1 gives 200.
        var expectedCoins = (int)(win.OverallBonus * 200);
        Assert.Equal(expectedCoins, win.coins);
        Assert.True(win.coins >= 200);
        Assert.Equal(hostCoins + expectedCoins, host.Coins);
        Assert.Equal(muliPlayersGameManager.WinTitle, win.GameOverTitleTMP!.Text);
        Assert.Equal("(Good game, remember to keep training!)", win.GameOverMessageTMP!.Text);
        Assert.Equal(expectedCoins.ToString(), win.coinsEndGameTMP!.Text);

        var loss = guest.M;
        Assert.False(loss.gameIsWon);
        Assert.Equal("Game Over!", loss.GameOverTitleTMP!.Text);
        Assert.Equal((0, -100, 0), (loss.fame, loss.coins, loss.trophies));
        Assert.Equal("-100", loss.coinsEndGameTMP!.Text);
        // The panel shows -100, but the profile stays as it was: the entry fee belongs to the
        // lobby, and the match must not take it a second time.
        Assert.Equal(guestCoins, guest.Coins);
        Assert.True(loss.GameOverUI!.ActiveSelf);
        Assert.Equal(20, loss.oponentScore); // one basket was played and 19 were set: the notice says the score

        Assert.True(File.Exists(guest.Folder + "/basket.bbl"), "the loser's best score and challenges were saved");
    }

    [Fact]
    public async Task Two_wins_in_the_same_second_keep_both_rewards_on_both_devices_and_the_notices_carry_only_the_match_number()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        var (hostCoins, guestCoins) = (host.Coins, guest.Coins);
        var heard = new Dictionary<OnlineDevice, List<IReadOnlyList<System.Text.Json.JsonElement>>>();
        foreach (var d in pair.Both)
        {
            var calls = heard[d] = [];
            // Keeps the raw arguments of the win notices as the client receives them, so their
            // exact shape can be checked and not just their effect.
            d.Client.RemoteCallReceived += c => { if (c.Method == OnlineNames.WinNotice) calls.Add(c.Arguments); };
        }
        // Neither device hears of the other's win before its own: the notices wait until both have won.
        host.Client.HoldReports = guest.Client.HoldReports = true;
        host.In(() => { muliPlayersGameManager.score = 20; host.M.timer -= 1; });
        guest.In(() => muliPlayersGameManager.score = 20);
        // Both matches must be over before the reports are let through; otherwise the first win
        // heard would end the other match as a loss.
        pair.Until(() => host.M.gameEnded && guest.M.gameEnded, "both reach their goals at their ticks");
        host.Client.HoldReports = guest.Client.HoldReports = false;
        pair.Until(() => pair.Both.All(d => d.M.Journal!.Count("opponent won") == 1), "each hears of the other's win");
        pair.Run(2.5f);

        foreach (var (d, before) in new[] { (host, hostCoins), (guest, guestCoins) })
        {
            var m = d.M;
            Assert.True(m.gameIsWon, d.Name);
            Assert.True(m.coins >= 200, d.Name);
            // The reward is added once: the notice of the other's win neither takes it back nor
            // pays it again.
            Assert.Equal(before + m.coins, d.Coins);
            Assert.Equal(before + m.coins, d.In(() => Ssystem.LD().bCoins));
            Assert.Equal(muliPlayersGameManager.WinTitle, m.GameOverTitleTMP!.Text);
            Assert.Equal(m.coins.ToString(), m.coinsEndGameTMP!.Text);
            // What a game of the previous version sends and reads: the match's number in the room, and nothing else.
            var notice = Assert.Single(heard[d]);
            Assert.Equal(muliPlayersGameManager.MatchNumber, Assert.Single(notice).GetInt32());
        }
    }

    [Fact]
    public async Task Stacked_full_power_throws_keep_the_own_ball_between_the_walls_and_it_comes_back_into_view()
    {
        // The strongest flexible ball with the skin that widens its drag: the hardest throws there are.
        await using var pair = Meet(OnlinePair.Flexible(skin: 16, ball: 4));
        pair.ReadyAndStart();
        var host = pair.Host;
        // Half the view's width, from its height and the 720 by 1280 shape, less half the ball's
        // radius. With a half height of 5 the half width would be 2.8125. The ball's centre must
        // stay within this on both sides.
        var farthest = Catalog.ViewHalfHeight * 720f / 1280f - Catalog.BallRadius / 2;
        host.In(() =>
        {
            var runner = host.Runner;
            var ball = host.M.ActiveController!.rb;
            var marker = host.M.Scene.FindFirst<Swishmark.Match.Scenes.OverheadBallMarker>()!.Marker;
            var highest = float.MinValue;
            var marked = false;
            // Called after the frames of the throws and again while waiting for the ball's return,
            // so the wall check covers the whole flight.
            void Watch()
            {
                Assert.InRange(ball.Position.X, -farthest, farthest);
                highest = MathF.Max(highest, ball.Position.Y);
                marked |= marker.IsShown;
            }
            for (var i = 0; i < 6; i++)
            {
                // The drags alternate between the two diagonals. With just 8 frames, 0.16 s, after
                // a drag, the next throw meets a ball that is still flying, which is how the
                // throws stack.
                var across = i % 2 == 0 ? 4.5f : -4.5f;
                runner.Drag(new Vector2(across, 9f), new Vector2(-across, -9f), moveFrames: 2);
                for (var f = 0; f < 8; f++) { runner.Frame(); Watch(); }
            }
            // Guards the test itself: if the ball never left the view, its coming back would prove
            // nothing.
            Assert.True(highest > Catalog.ViewHalfHeight, "the throws send the ball out of the view's top");
            Assert.True(marked, "the marker on the top edge showed where the ball was");
            // The ball counts as back once its lower edge is below the view's top. Watch runs
            // inside the condition, so the walls are still checked on the way down.
            Assert.True(runner.RunUntil(() => { Watch(); return ball.Position.Y - Catalog.BallRadius < Catalog.ViewHalfHeight; }, 4f),
                $"the ball is back in view within 4 s of the last throw (it is at {ball.Position})");
        });
    }

    [Fact]
    public async Task A_win_notice_after_this_match_has_ended_changes_nothing()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        // Leaves one second on the guest's clock, so the match ends at its next tick without a
        // goal being reached.
        guest.In(() => guest.M.timer = 1);
        pair.Until(() => guest.M.gameEnded, "the guest's clock runs out");
        var coins = guest.Coins;
        host.In(() => muliPlayersGameManager.score = 20);
        pair.Until(() => host.M.gameEnded, "the host wins");
        // The journal records the notice even though the match is over. Waiting for it makes sure
        // that the checks below run after its arrival.
        pair.Until(() => guest.M.Journal!.Count("opponent won") == 1, "the notice reaches the guest");

        // A match ended by its clock also has gameIsWon set, so that flag alone does not mean a
        // reward; the title and the 0 coins tell the two endings apart.
        Assert.True(guest.M.gameIsWon, "the guest's match stays ended by its clock");
        Assert.Equal(OnlineHud.ClockTitle, guest.M.GameOverTitleTMP!.Text);
        Assert.Equal(0, guest.M.coins);
        Assert.Equal(coins, guest.Coins);
    }

    [Fact]
    public async Task The_clock_running_out_ends_without_a_winner_shows_the_practice_fame_and_adds_nothing()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var host = pair.Host;
        // Taken before the end, to show later that the fame on the panel is not added to the
        // profile.
        var before = host.In(() => (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies));
        host.In(() => muliPlayersGameManager.score = 12);
        host.In(() => host.M.timer = 3);
        pair.Run(6);

        var m = host.M;
        Assert.True(m.gameEnded && m.gameIsWon);
        // The inner division is between whole numbers: 12 / 5 is 2, not 2.4. The bonus multiplies
        // that 2 and the result is cut again, so a bonus of 1 gives 2 fame.
        Assert.Equal((int)(m.OverallBonus * (12 / 5)), m.fame);
        Assert.Equal((0, 0), (m.coins, m.trophies));
        Assert.Equal(before, host.In(() => (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies)));
        Assert.Equal((OnlineHud.ClockTitle, OnlineHud.ClockMessage), (m.GameOverTitleTMP!.Text, m.GameOverMessageTMP!.Text));
        // Coins, fame and trophies stay as they were, but the best flexible score is still
        // recorded.
        Assert.Equal(12, host.In(() => PlayerStats.maxFlexScore));
        pair.Run(1);
        Assert.False(pair.Guest.M.gameEnded, "no notice went to the other device");
    }

    [Fact]
    public async Task Pausing_for_ten_seconds_leaves_the_clock_ten_seconds_lower()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var host = pair.Host;
        host.In(() => host.M.Pause());
        var before = host.M.timer;
        // Ten seconds are 500 frames, with ten ticks of the clock falling in them although the
        // host is paused.
        pair.Run(10);

        Assert.Equal(before - 10, host.M.timer);
        Assert.True(host.M.pauseUI!.ActiveSelf);
        Assert.False(host.M.ActiveController!.Enabled);
        // Pausing shows the panel and takes the ball away but leaves the time scale at 1: the
        // opponent plays on, so this clock must as well.
        Assert.Equal(1f, host.Host.Services.Clock.TimeScale);
        host.In(() => host.M.Resume());
        Assert.True(host.M.ActiveController!.Enabled);
    }

    [Fact]
    public async Task The_lucky_skin_never_wins_an_online_match_at_once()
    {
        await using var pair = Meet(host: OnlinePair.Flexible(skin: 1));
        pair.ReadyAndStart();
        var host = pair.Host;
        // 19 baskets are one short of the goal, so an ordinary win cannot hide what the sudden win
        // check does.
        for (var i = 0; i < 19; i++) Basket(host);
        // Called 300 times in a row, so that an effect which comes just now and then would have
        // the chance to show.
        host.In(() => { for (var i = 0; i < 300; i++) host.M.checkForSuddenWin(); });

        Assert.Equal(19, host.Score);
        Assert.False(host.M.gameEnded);
        Assert.DoesNotContain("sudden win", Events(host));
    }

    [Fact]
    public async Task An_aimed_room_on_the_arena_court_gets_215_seconds_a_streak_of_three_and_five_misses_a_penalty()
    {
        // Only the host chooses court 3. The guest's clock of 200 below shows that the extra 15
        // seconds belong to a device's own setup and not to the room.
        await using var pair = Meet(host: OnlinePair.Aimed(court: 3), guest: OnlinePair.Aimed());
        var host = pair.Host;
        Assert.True(host.M.gameIsStatic);
        Assert.IsType<staticShootingMulti>(host.M.ActiveController);
        Assert.Equal(215, host.M.timer);
        Assert.Equal(3, host.M.streakCount);
        Assert.Equal(200, pair.Guest.M.timer);

        pair.ReadyAndStart();
        Assert.Equal(3, host.M.streakCount);
        Assert.NotEqual("None", host.M.streakName!.Text); // the streak shows before the first throw
        Assert.Equal(5, host.M.allowedMisses);
        Assert.Equal(15, host.M.goalToReach);
        Assert.Equal(0, host.M.Journal!.Count("penalty dribble"));
        // Five misses are the number allowed for one penalty. The penalty is not read at once but
        // after 1.1 s, which takes in a full tick.
        for (var i = 0; i < 5; i++) host.In(() => host.M.registerMiss("test"));
        pair.Run(1.1f);
        Assert.Equal(1f, host.M.penalitiCount);
        Assert.Equal(15, host.M.goalToReach); // 15 + 1 x 0.2
        // Twenty more misses make 25 in all, five penalties. The raised goal of 17.25 is cut to
        // 17, as 15.2 was cut to 15.
        for (var i = 0; i < 20; i++) host.In(() => host.M.registerMiss("test"));
        pair.Run(1.1f);
        Assert.Equal(5f, host.M.penalitiCount);
        Assert.Equal(17, host.M.goalToReach); // 25 misses: 15 + 5 x 0.45
        // Eight seconds with five penalties standing, to give a penalty dribble time to appear if
        // the aimed style had one.
        pair.Run(8);
        Assert.Equal(0, host.M.Journal!.Count("penalty dribble")); // no dribble rule in the aimed style
    }

    [Fact]
    public async Task The_first_basket_changer_comes_at_33_and_the_second_never_in_the_aimed_style()
    {
        await using var pair = Meet(host: OnlinePair.Aimed(), guest: OnlinePair.Flexible());
        pair.ReadyAndStart();
        var (aimed, flexible) = (pair.Host, pair.Guest);
        // Puts the goal far above the 33 and 60 points set below, since reaching it would end the
        // match before the changers are looked at.
        foreach (var d in pair.Both) d.In(() => d.M.goalToReach = 999);
        foreach (var d in pair.Both) d.In(() => d.M.modes = [WithGoal(d.M.modes[d.M.selectedN], 0)]);
        aimed.In(() => muliPlayersGameManager.score = 32);
        flexible.In(() => muliPlayersGameManager.score = 32);
        // 1.1 s is a little more than one tick, enough for the match to act on a score set by
        // hand. At 32 nothing may happen yet.
        pair.Run(1.1f);
        Assert.All(pair.Both, d => Assert.False(d.M.basketChangerIsInUse));

        foreach (var d in pair.Both) d.In(() => muliPlayersGameManager.score = 33);
        pair.Run(1.1f);
        Assert.All(pair.Both, d => Assert.True(d.M.basketChangerIsInUse));

        foreach (var d in pair.Both) d.In(() => muliPlayersGameManager.score = 60);
        pair.Run(1.1f);
        // At 60 points the second changer comes in the flexible style alone; both devices had the
        // same score and the same time.
        Assert.False(aimed.M.secExPt);
        Assert.True(flexible.M.secExPt);
    }

    /// <summary>
    /// Builds a new record with another goal instead of changing the given one, which other matches
    /// may use. A field added to the class has to be copied here too, or it silently falls back to
    /// its default.
    /// </summary>
    private static singleModeBluePrint WithGoal(singleModeBluePrint m, int goal) => new()
    {
        modeName = m.modeName, amountOfCoins_r = m.amountOfCoins_r, amountOfCoins_e = m.amountOfCoins_e, goalToReach = goal,
        IsAimed = m.IsAimed, IsPractice = m.IsPractice, HasDribbleRule = m.HasDribbleRule, PracticePenaltyLimit = m.PracticePenaltyLimit,
    };

    [Fact]
    public async Task The_opponents_ball_is_a_bodiless_copy_that_passes_through_this_courts_power_ups()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        var guestBall = guest.M.playerBall!.GetComponent<Swishmark.Online.Rooms.NetworkTransform>()!.Identity;
        // The guest's ball and its copy on the host carry the same identity, which is how the copy
        // is found among the host's room objects.
        var copy = host.Host.Services.RoomObjects.Find(guestBall)!;
        Assert.NotNull(copy);
        // With neither a body nor a collider, the copy cannot be moved by this device's physics or
        // touch its items; its position comes from the owner alone.
        Assert.Null(copy.GetComponent<Rigidbody2D>());
        Assert.Null(copy.GetComponent<Collider>());
        Assert.False(copy.GetComponent<shootingMulti>()!.myBall);
        Assert.NotEqual(Engine.Drawing.Color.White, copy.GetComponent<Engine.Drawing.SpriteRenderer>()!.Color);
        Assert.Equal(Engine.Drawing.Color.White, host.M.playerBall!.GetComponent<Engine.Drawing.SpriteRenderer>()!.Color);

        // The guest's ball away from the host's own, high on the court; the copy follows it there.
        var guestObject = guest.M.playerBall!;
        guest.In(() => guestObject.Transform.Position = new Vector3(1.5f, 3f, guestObject.Transform.Position.Z));
        // Without gravity and speed the guest's ball hangs where it was put, so the copy can be
        // compared with a fixed point.
        guest.M.ActiveController!.rb.GravityScale = 0;
        guest.M.ActiveController!.rb.Velocity = Vector2.Zero;
        pair.Until(() => Vector2.Distance(copy.Transform.Position2D, new Vector2(1.5f, 3f)) < 0.05f, "the copy follows");

        // The star and a changer on the copy's path: the copy goes through them, and so does a contact report.
        var star = host.M.bonusObject[0];
        var changer = host.M.bonusObject[2];
        changer.SetActive(true);
        // The items are put on the copy again before each of the 30 frames, so they stay in its
        // way for 0.6 s even if they or the copy move.
        for (var i = 0; i < 30; i++)
        {
            star.Transform.Position = copy.Transform.Position;
            changer.Transform.Position = copy.Transform.Position;
            pair.Frame();
        }
        // The frames above test the physics; this reports the contact by hand, to show that the
        // copy's handler itself ignores it.
        host.In(() => copy.GetComponent<shootingMulti>()!.OnTriggerEnter(star.GetComponent<Collider>()!));

        Assert.Equal(0, host.Score);
        Assert.Equal((0, 0), (host.M.starsCollected, host.M.overallChangers));
        Assert.True(star.ActiveSelf && changer.ActiveSelf);

        // A star that counts balls itself counts only the own ball.
        var counter = star.AddComponent(new powerupHitMulti { GM = host.M });
        // The copy has no collider of its own, so it is lent one here to stand for a touch by the
        // opponent's ball.
        var probe = copy.AddComponent(new CircleCollider2D { IsTrigger = true });
        host.In(() => counter.OnTriggerEnter(probe));
        Assert.Equal(0, host.Score);
        // The own ball does count, which shows that the counter works and that the 0 above came
        // from its telling the balls apart.
        host.In(() => counter.OnTriggerEnter(host.M.playerBall!.GetComponent<Collider>()!));
        Assert.Equal(1, host.Score);
        // The items shown so far have had their first frame: on the creator's court they are the creator's.
        Assert.All(host.M.bonusObject.Where(p => p.ActiveSelf), p => Assert.True(p.GetComponent<hostStatChecker>()!.itemBelongsToHost));
        Assert.All(guest.M.bonusObject.Where(p => p.ActiveSelf), p => Assert.False(p.GetComponent<hostStatChecker>()!.itemBelongsToHost));
    }

    [Fact]
    public async Task The_copy_follows_the_owners_ball_and_ignores_this_devices_touches()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        var guestBall = guest.M.playerBall!;
        var copy = host.Host.Services.RoomObjects.Find(guestBall.GetComponent<Swishmark.Online.Rooms.NetworkTransform>()!.Identity)!;
        var hostBall = host.M.playerBall!;
        // The place before the host's drag. The copy has to be still there afterwards, while the
        // host's own ball must have picked up speed.
        var copyBefore = copy.Transform.Position2D;

        host.In(() => host.Runner.Drag(new Vector2(0, -2), new Vector2(-1, -5)));
        // Five frames are enough for the throw to take effect on the host's ball.
        pair.Run(0.1f);
        Assert.NotEqual(Vector2.Zero, host.M.ActiveController!.rb.Velocity);
        Assert.True(Vector2.Distance(copyBefore, copy.Transform.Position2D) < 1e-3f, "the copy did not move with the touch");

        guest.In(() => guestBall.Transform.Position = new Vector3(1.5f, 2f, guestBall.Transform.Position.Z));
        guest.M.ActiveController!.rb.Velocity = Vector2.Zero;
        // Gravity still acts on the guest's ball here, so the copy is compared with where that
        // ball is now, and the tolerance of 0.3 allows for its lag.
        pair.Until(() => Vector2.Distance(copy.Transform.Position2D, guestBall.Transform.Position2D) < 0.3f, "the copy follows");
        Assert.NotEqual(hostBall.Transform.Position2D, copy.Transform.Position2D);
    }

    [Fact]
    public async Task A_ready_notice_sent_before_the_other_device_has_loaded_still_starts_both_countdowns()
    {
        // The pair meets in the room without loading the match, so the test can let the host load
        // first.
        await using var pair = Meet(loadScene: false);
        var (host, guest) = (pair.Host, pair.Guest);
        Assert.True(host.Client.LoadScene(2));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Until would step the guest as well and start its loading, so this loop steps the host
        // alone and keeps its own limit of 20 s.
        while (host.Manager?.ActiveController is null || host.M.basket is null)
        {
            host.Frame();
            Thread.Sleep(1);
            Assert.True(watch.Elapsed.TotalSeconds < 20, "the host loads");
        }
        host.In(() => host.M.setStatToReady());
        Thread.Sleep(700); // the notice and the host's ball reach the guest's client before its scene exists

        // One frame lets the guest take in what its client has received. The scene is not there
        // yet, so the ready notice has to be held, not dropped.
        guest.Frame();
        Assert.Null(guest.Manager);
        Assert.Equal(1, guest.Host.Services.RoomObjects.HeldCalls);
        pair.Until(() => guest.Manager is not null, "the guest loads");
        pair.Until(() => guest.M.hostIsReady, "the held notice reaches the guest's match");
        guest.In(() => guest.M.setStatToReady());
        pair.Until(() => host.M.ActiveController!.Enabled && guest.M.ActiveController!.Enabled, "both countdowns end");
        var hostBall = host.M.playerBall!.GetComponent<Swishmark.Online.Rooms.NetworkTransform>()!.Identity;
        // The host's ball was announced before the guest's scene existed as well, and its copy
        // must still have been made.
        Assert.NotNull(guest.Host.Services.RoomObjects.Find(hostBall));
    }

    [Fact]
    public async Task The_kept_win_notice_reaches_a_player_back_in_the_room_after_the_win()
    {
        await using var pair = Meet();
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        // Leaves the room but stays in the match scene, so the guest's match goes on without
        // hearing anything from the host.
        Assert.True(guest.Client.LeaveRoom());
        pair.Until(() => host.M.connectionStatusTMP!.Text == muliPlayersGameManager.OpponentLeftText, "the host sees the guest go");
        host.In(() => muliPlayersGameManager.score = 20);
        pair.Until(() => host.M.gameEnded, "the host wins while the guest is away");
        // Rules out that the guest's match was over before its return, so the end seen below must
        // come from the kept notice.
        Assert.False(guest.M.gameEnded);

        Assert.True(guest.Client.JoinRoom(pair.RoomName));
        pair.Until(() => guest.M.gameEnded, "the kept notice ends the guest's match on its return");
        Assert.Equal("Game Over!", guest.M.GameOverTitleTMP!.Text);
        // Coming back reports the host's ball again; there must still be a single ball in the
        // scene that is not the guest's own.
        Assert.Equal(1, guest.Host.Scenes.Active!.FindAll<shootingMulti>().Count(b => !b.myBall)); // the copy was not made twice
    }

    [Fact]
    public async Task A_device_that_loses_its_connection_rejoins_its_room_and_keeps_its_match()
    {
        // Declared before the pair and so disposed after it: the guest's client can still
        // disconnect through the proxy. The host connects directly and is not touched by the cut.
        using var proxy = new LoopbackProxy(fixture.Server.Address);
        await using var pair = OnlinePair.Meet(fixture.Server.Address, guestServer: proxy.Address);
        pair.ReadyAndStart();
        var (host, guest) = (pair.Host, pair.Guest);
        // Kept to show after the return that the guest is still in this match object and was not
        // given a new one.
        var match = guest.M;

        // Cuts the open connections but does not refuse new ones, so the guest can come back as
        // soon as it tries.
        proxy.CutAll();
        pair.Until(() => match.connectionStatusTMP!.Text == muliPlayersGameManager.ConnectionLostText, "the guest sees its connection gone");
        pair.Until(() => host.M.connectionStatusTMP!.Text == muliPlayersGameManager.OpponentLeftText, "the host sees the guest gone");
        Basket(guest); // scored while away: the notice waits for the connection
        pair.Until(() => guest.Client.CurrentRoom is not null, "the guest is back in its room", realSeconds: 30);
        pair.Until(() => host.M.oponentScore == 1, "the point scored while away reaches the host");
        pair.Until(() => !host.M.connectionStatusTMP!.GameObject.ActiveSelf && !match.connectionStatusTMP!.GameObject.ActiveSelf,
            "both notices clear");

        Assert.Same(match, guest.M); // the same match scene, not a new one
        Assert.Equal(1, guest.Host.Scenes.Active!.FindFirst<RoomRejoiner>()!.Rejoins);
        Assert.False(match.gameEnded);
        Assert.Equal(1, guest.Score);
        var timer = match.timer;
        pair.Run(2);
        // Two seconds of game time take exactly two off the clock, so the rejoin neither stopped
        // it nor started a second one.
        Assert.Equal(timer - 2, match.timer);
        Basket(guest);
        pair.Until(() => host.M.oponentScore == 2, "and points keep arriving");
    }

    /// <summary>Starts the match, then cuts the guest off and keeps it off until the proxy takes connections again.</summary>
    private static (OnlineDevice Host, OnlineDevice Guest) GuestAway(OnlinePair pair, LoopbackProxy proxy)
    {
        pair.ReadyAndStart();
        // Set before the cut: in the other order, a quick reconnect could slip through between the
        // two lines.
        proxy.Refusing = true;
        proxy.CutAll();
        pair.Until(() => pair.Host.M.connectionStatusTMP!.Text == muliPlayersGameManager.OpponentLeftText, "the host sees the guest gone");
        return (pair.Host, pair.Guest);
    }

    [Fact]
    public async Task Baskets_scored_while_the_other_device_is_away_reach_it_once_it_is_back()
    {
        using var proxy = new LoopbackProxy(fixture.Server.Address);
        await using var pair = OnlinePair.Meet(fixture.Server.Address, guestServer: proxy.Address);
        var (host, guest) = GuestAway(pair, proxy);
        Basket(host);
        Basket(host); // the room keeps no basket for a player who is away: the host's device holds them
        pair.Run(1);
        proxy.Refusing = false;
        pair.Until(() => guest.Client.CurrentRoom is not null, "the guest is back in its room", realSeconds: 30);
        // The baskets were scored while new connections were refused, so this count can come only
        // from what the host's device sent after the guest's return.
        pair.Until(() => guest.M.oponentScore == 2, "both baskets reach the guest");

        Basket(host);
        pair.Until(() => guest.M.oponentScore == 3, "and the next one as it is scored");
        // Another second, in which a repeated notice would push the count past 3.
        pair.Run(1);
        Assert.Equal(3, guest.M.oponentScore); // none came twice
    }

    [Fact]
    public async Task A_win_that_waited_for_the_connection_reaches_the_other_device_and_changes_nothing_there_once_it_has_won_too()
    {
        using var proxy = new LoopbackProxy(fixture.Server.Address);
        await using var pair = OnlinePair.Meet(fixture.Server.Address, guestServer: proxy.Address);
        var (host, guest) = GuestAway(pair, proxy);
        // The guest reaches the goal while cut off, so the host cannot hear of the win and its
        // match goes on.
        guest.In(() => muliPlayersGameManager.score = 20);
        pair.Until(() => guest.M.gameEnded, "the guest wins while away");
        pair.Run(2); // the host's clock goes on
        host.In(() => muliPlayersGameManager.score = 20);
        pair.Until(() => host.M.gameEnded, "the host wins later");
        // Opened only after both have won. A notice let through earlier would have ended the
        // host's match as a loss.
        proxy.Refusing = false;
        pair.Until(() => guest.Client.CurrentRoom is not null, "the guest is back in its room", realSeconds: 30);
        // Waits for the journal entry, because the checks below would also pass if the notice had
        // simply not arrived yet.
        pair.Until(() => host.M.Journal!.Count("opponent won") == 1, "the guest's waiting win reaches the host");
        pair.Run(1);

        // Each match was decided once, on its own device: both wins stand, on the panels as in the rewards.
        Assert.True(guest.M.gameIsWon);
        Assert.True(host.M.gameIsWon);
        Assert.Equal(muliPlayersGameManager.WinTitle, host.M.GameOverTitleTMP!.Text);
        Assert.Equal(muliPlayersGameManager.WinTitle, guest.M.GameOverTitleTMP!.Text);
    }
}
