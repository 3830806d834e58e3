using System.Text.Json;
using Swishmark.Online.Match;

namespace Swishmark.Rooms.Tests.Online;

/// <summary>Two bots play whole online matches against each other through the real server, as the headless command runs them.</summary>
[Collection("Online match")]
public sealed class BotMatchTests(ServerFixture fixture)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Two_bots_play_a_room_to_its_end_one_wins_and_is_paid_the_other_sees_game_over(int roomType)
    {
        var setup = new OnlineMatchSetup(roomType, 0, 0, 0, 0);
        await using var pair = OnlinePair.Meet(fixture.Server.Address, setup, setup);
        var runners = pair.Both.Select(d => (Device: d, Runner: new OnlineMatchRunner(d.Host, "bot", speed: 1000))).ToList();
        var coinsBefore = pair.Both.Select(d => d.Coins).ToList();

        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (!runners.All(r => r.Runner.Finished) && watch.Elapsed.TotalSeconds < 120)
        {
            foreach (var (device, runner) in runners) device.In(runner.Step);
            // Let the notices travel now and then, as they would between real devices.
            if (++frames % 50 == 0) Thread.Sleep(1);
        }
        Assert.True(runners.All(r => r.Runner.Finished), "both matches ended");
        var reports = runners.Select(r => JsonDocument.Parse(r.Device.In(r.Runner.Report)).RootElement).ToList();

        Assert.All(reports, r => Assert.True(r.GetProperty("gameEnded").GetBoolean()));
        Assert.All(runners, r => Assert.True(r.Runner.Throws > 10, "the bot threw"));
        var winners = reports.Select((r, i) => (r, i)).Where(x => x.r.GetProperty("endPanel").GetProperty("title").GetString() == "Congratulations!").ToList();
        Assert.Single(winners);
        var (win, w) = winners[0];
        var loss = reports[1 - w];
        Assert.True(win.GetProperty("score").GetInt32() >= win.GetProperty("goalToReach").GetInt32());
        // The 200 coins of the room's record, with the streak bonus and a tenth off for each penalty.
        Assert.Equal(WinCoins(win), win.GetProperty("coins").GetInt32());
        Assert.Equal(coinsBefore[w] + win.GetProperty("coins").GetInt32(), win.GetProperty("profile").GetProperty("bCoins").GetInt32());
        Assert.Equal("Game Over!", loss.GetProperty("endPanel").GetProperty("title").GetString());
        Assert.Equal("-100", loss.GetProperty("endPanel").GetProperty("coins").GetString());
        Assert.Equal(coinsBefore[1 - w], loss.GetProperty("profile").GetProperty("bCoins").GetInt32());
        Assert.Equal(win.GetProperty("score").GetInt32(), loss.GetProperty("oponentScore").GetInt32());
    }

    private static int WinCoins(JsonElement report)
    {
        var record = Content.Catalog.OnlineModes[report.GetProperty("selectedN").GetInt32()];
        var bonus = Swishmark.Match.Rules.RewardRules.OverallBonus(report.GetProperty("highestStreakCounter").GetInt32());
        return Swishmark.Match.Rules.RewardRules.Win(record, bonus, report.GetProperty("penalitiCount").GetSingle(), 0, 0).Coins;
    }

    [Fact]
    public async Task The_idle_player_presses_ready_through_the_pointer_and_never_throws_so_the_bot_wins()
    {
        await using var pair = OnlinePair.Meet(fixture.Server.Address);
        var bot = new OnlineMatchRunner(pair.Host.Host, "bot", speed: 1000);
        var idle = new OnlineMatchRunner(pair.Guest.Host, "idle", speed: 1000);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (!(bot.Finished && idle.Finished) && watch.Elapsed.TotalSeconds < 120)
        {
            pair.Host.In(bot.Step);
            pair.Guest.In(idle.Step);
            if (++frames % 50 == 0) Thread.Sleep(1);
        }

        Assert.False(pair.Guest.M.readyButton!.Interactable); // pressed on the screen, not called
        Assert.Equal(0, pair.Guest.M.Journal!.Count("throw"));
        Assert.Equal(0, idle.Throws);
        Assert.True(pair.Host.M.gameIsWon);
        var report = JsonDocument.Parse(pair.Guest.In(idle.Report)).RootElement;
        Assert.Equal("Game Over!", report.GetProperty("endPanel").GetProperty("title").GetString());
        Assert.Equal(0, report.GetProperty("score").GetInt32());
        Assert.True(report.GetProperty("penalitiCount").GetSingle() >= 1, "a ball left lying is a dribble fault");
    }
}

/// <summary>The review path: two copies given one room name meet without the lobby.</summary>
[Collection("Online match")]
public sealed class RoomMeetingTests(ServerFixture fixture)
{
    [Fact]
    public async Task Two_copies_given_the_same_name_meet_in_that_room_and_both_load_one_match_each()
    {
        var setup = OnlinePair.Aimed();
        await using var first = new OnlineDevice(fixture.Server.Address, setup, "first", seed: 3);
        await using var second = new OnlineDevice(fixture.Server.Address, setup, "second", seed: 4);
        var name = TestServers.RoomName();
        first.In(() => new RoomMeeting(first.Host, name, 1));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (first.Client.CurrentRoom is null && watch.Elapsed.TotalSeconds < 20) { first.Frame(); Thread.Sleep(1); }
        second.In(() => new RoomMeeting(second.Host, name, 1));
        int Balls(OnlineDevice d) => d.Manager?.basket is null ? 0 : d.Host.Scenes.Active!.FindAll<staticShootingMulti>().Count();
        while ((Balls(first) < 2 || Balls(second) < 2) && watch.Elapsed.TotalSeconds < 20)
        {
            first.Frame();
            second.Frame();
            Thread.Sleep(1);
        }

        Assert.True(first.Client.CurrentRoom!.IsCreator);
        Assert.False(second.Client.CurrentRoom!.IsCreator);
        Assert.All(new[] { first, second }, d =>
        {
            Assert.Equal(1, d.In(() => Profile.PlayerStats.selectedMode));
            Assert.Equal(2, d.Host.Scenes.Active!.FindAll<staticShootingMulti>().Count()); // the own ball and one copy
        });
    }
}
