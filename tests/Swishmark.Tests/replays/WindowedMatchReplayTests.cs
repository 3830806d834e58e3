using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Match.Scenes;
using Swishmark.Meta.Replays;
using Swishmark.Profile;
using Swishmark.Shell;
using Swishmark.Shell.Sim;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Replays;

/// <summary>
/// A match played as the window plays it: from the menu through the loading panel, at uneven frame times, with a
/// sound device (so there is music to choose), paused and resumed with the back key. Its recording, played back
/// headless, ends exactly as the match did.
/// </summary>
public sealed class WindowedMatchReplayTests : MenuTest
{
    private readonly Random frameTimes = new(5);

    /// <summary>Frames of 4 to 67 milliseconds, as a busy window's come.</summary>
    private void UnevenFrame(BotPlayer? bot = null)
    {
        bot?.BeforeFrame();
        Runner.Host.Frame((float)(1.0 / 240 + frameTimes.NextDouble() * (1.0 / 15 - 1.0 / 240)));
    }

    private void StartWindowLikeGame(int mode)
    {
        StartLikeTheWindow();
        for (var i = 0; i < 30; i++) UnevenFrame();
        Click("Play Entry");
        Click("Mode " + mode);
        Click("Play Button");
        for (var i = 0; i < 600 && Scene.Name != GameScene.Name; i++) UnevenFrame();
        Assert.Equal(GameScene.Name, Scene.Name);
    }

    [Fact]
    public void A_match_played_through_the_menu_at_uneven_frame_times_replays_headless_to_the_same_end()
    {
        StartWindowLikeGame(3);
        MatchReplay? recorded = null;
        Scene.FindFirst<MatchRecorder>()!.Recorded += r => recorded = r;
        var manager = game_manager.GMInstance!;
        Assert.NotNull(manager.bgMusicSource!.Clip);
        var bot = new BotPlayer(Runner.Host);
        for (var frame = 0; recorded is null && frame < 60 * 400; frame++)
        {
            if (frame is 300 or 360) Runner.Host.Services.Keys.Queue(GameKey.Back);
            UnevenFrame(bot);
            if (frame == 320) Assert.True(manager.pauseUI!.ActiveSelf);
        }
        Assert.NotNull(recorded);
        Assert.True(recorded.Summary.Ended);
        Assert.True(bot.Throws > 5);
        var live = Simulation.ReportOf(Runner.Host, recorded.Seed, manager);
        // Kept in the data folder, among the latest and as the mode's best.
        var kept = ReplayShelf.OfProfile().List();
        Assert.Equal([true, false], kept.Select(k => k.IsBest));
        Assert.All(kept, k => Assert.Equal(recorded.Summary, k.Summary));

        // As the file keeps it, played in a fresh headless host.
        var replay = ReplayFile.Read(ReplayFile.Write(recorded)!).Replay!;
        var simulation = new Simulation(GameOptions.Parse(["replay", "match"], out _));
        var played = simulation.Play(replay);
        try
        {
            Assert.Equal(live, Simulation.ReportOf(simulation.Host!, replay.Seed, played));
        }
        finally
        {
            GameData.DeleteTemporaryFolder();
        }
    }

    [Fact]
    public void Leaving_the_match_ends_its_recording_before_the_frame_that_asked_so_playing_it_back_leaves_nothing_and_charges_nothing()
    {
        StartWindowLikeGame(3);
        MatchReplay? recorded = null;
        Scene.FindFirst<MatchRecorder>()!.Recorded += r => recorded = r;
        var manager = game_manager.GMInstance!;
        for (var frame = 0; !manager.gameEnded && frame < 60 * 400; frame++) UnevenFrame();
        Assert.True(manager.gameEnded);
        // Retry at once, before the end panel has counted up: it charges the mode's entry again.
        var coins = PlayerStats.bCoins;
        Click("Retry Button");
        for (var i = 0; i < 200 && recorded is null; i++) UnevenFrame();
        Assert.NotNull(recorded);
        Assert.True(PlayerStats.bCoins < coins);
        var charged = PlayerStats.bCoins;

        var host = new GameHost(new GameServices());
        host.Scenes.Register(SceneList.GameWith(() => recorded.Setup));
        host.Scenes.LoadAt(GameScene.Name, recorded.BuildClocks);
        new TapePlayer(host, recorded.Tape).PlayToEnd();

        Assert.True(host.Scenes.Active!.FindFirst<game_manager>()!.gameEnded);
        Assert.Null(host.Scenes.Loading);
        Assert.Equal(charged, PlayerStats.bCoins);
    }
}
