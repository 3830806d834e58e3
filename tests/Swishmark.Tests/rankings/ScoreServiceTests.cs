using Swishmark.Meta.Scores;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Tests.Rankings;

/// <summary>The game's side of the boards: its device key, its outbox and its sending, against a real room server.</summary>
public sealed class ScoreServiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("swishmark-scores-").FullName;
    private static readonly string mode = ScoreBoards.Mode(0);

    private ScoreService Service(Uri? server, string name = "Ada Hoops") => new(new ScoreServiceOptions
    {
        DataFolder = folder, Server = server, PlayerName = () => name, Timeout = TimeSpan.FromSeconds(5),
    });

    [Fact]
    public void The_device_key_is_made_once_kept_for_its_owner_only_and_a_damaged_one_is_kept_aside()
    {
        using var first = DeviceKey.OpenOrCreate(folder, () => DateTime.UtcNow);
        using (var again = DeviceKey.OpenOrCreate(folder, () => DateTime.UtcNow)) Assert.Equal(first.PlayerId, again.PlayerId);
        var path = Path.Combine(folder, DeviceKey.FileName);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(first.PlayerId, DeviceKey.ExistingPlayerId(folder, () => DateTime.UtcNow));

        File.WriteAllText(path, "-----BEGIN PRIVATE KEY-----\nbroken\n-----END PRIVATE KEY-----\n");
        Assert.Null(DeviceKey.ExistingPlayerId(folder, () => DateTime.UtcNow));
        using var fresh = DeviceKey.OpenOrCreate(folder, () => new DateTime(2026, 12, 7, 10, 30, 0, DateTimeKind.Utc));
        Assert.NotEqual(first.PlayerId, fresh.PlayerId);
        Assert.Contains("broken", File.ReadAllText(path + ".unreadable-20261207-103000"));
    }

    [Fact]
    public async Task A_result_that_cannot_go_waits_in_the_data_folder_and_is_sent_once_when_the_server_answers()
    {
        var address = ScoreServers.Nowhere();
        using (var offline = Service(address))
        {
            Assert.NotNull(offline.Report(new MatchScore(mode, 14, 62, 2)));
            var report = await offline.SendPendingAsync();
            Assert.Equal(SendStatus.Unreachable, report.StoppedBy?.Status);
            Assert.True(offline.LastSendFailed);
        }
        // The next run of the game finds it waiting, and a newer one behind it.
        using var later = Service(address);
        later.Report(new MatchScore(mode, 9, 60, 1));
        Assert.Equal(2, later.Waiting);

        await using var server = await RoomServer.StartAsync(ScoreServers.Settings(address.Port));
        var sent = await later.SendPendingAsync();
        Assert.Null(sent.StoppedBy);
        Assert.Equal([(14, SendStatus.Accepted), (9, SendStatus.Accepted)], sent.Answered.Select(a => (a.Score.Score, a.Outcome.Status)));
        Assert.Equal(0, later.Waiting);
        Assert.Empty((await later.SendPendingAsync()).Answered);
        Assert.Equal(["Ada Hoops 14"], await ScoreServers.Rows(address, mode));
        Assert.Equal(["Ada Hoops 3"], await ScoreServers.Rows(address, ScoreBoards.Fame));
    }

    [Fact]
    public async Task A_result_sent_again_after_its_answer_was_lost_counts_once()
    {
        await using var server = await ScoreServers.Start();
        using var scores = Service(server.Address);
        scores.Report(new MatchScore(ScoreBoards.Online, 20, 90, 30));
        var outbox = Path.Combine(folder, ScoreOutbox.FileName);
        var beforeSending = File.ReadAllBytes(outbox);
        await scores.SendPendingAsync();

        // As if the game had stopped before it heard the answer: the result is still in its outbox.
        File.WriteAllBytes(outbox, beforeSending);
        var again = await scores.SendPendingAsync();

        Assert.True(Assert.Single(again.Answered).Outcome.Reply!.Duplicate);
        Assert.Equal(0, scores.Waiting);
        Assert.Equal(["Ada Hoops 1"], await ScoreServers.Rows(server.Address, ScoreBoards.Online));
        Assert.Equal(["Ada Hoops 30"], await ScoreServers.Rows(server.Address, ScoreBoards.Fame));
    }

    [Fact]
    public async Task A_result_the_server_refuses_leaves_the_outbox_and_the_ones_after_it_still_go()
    {
        await using var server = await ScoreServers.Start();
        using var scores = Service(server.Address);
        scores.Report(new MatchScore(mode, 500, 60, 0));
        scores.Report(new MatchScore(mode, 12, 60, 0));

        var report = await scores.SendPendingAsync();

        Assert.Equal([SendStatus.Refused, SendStatus.Accepted], report.Answered.Select(a => a.Outcome.Status));
        Assert.Contains("at most", report.Answered[0].Outcome.Message);
        Assert.Equal(0, scores.Waiting);
        Assert.Equal(["Ada Hoops 12"], await ScoreServers.Rows(server.Address, mode));
    }

    [Fact]
    public void A_damaged_outbox_is_kept_aside_and_the_game_goes_on_with_an_empty_one()
    {
        File.WriteAllText(Path.Combine(folder, ScoreOutbox.FileName), "{ \"pending\": [ {");
        using var scores = Service(ScoreServers.Nowhere());
        Assert.Equal(0, scores.Waiting);
        Assert.NotNull(scores.Report(new MatchScore(mode, 3, 60, 0)));
        Assert.Equal(1, scores.Waiting);
        Assert.Single(Directory.GetFiles(folder, ScoreOutbox.FileName + ".unreadable-*"));
    }

    [Fact]
    public void Without_a_server_the_boards_are_this_computers_results_and_nothing_is_signed()
    {
        using var scores = Service(null);
        Assert.Null(scores.Report(new MatchScore(mode, 7, 60, 1)));
        Assert.Null(scores.Report(new MatchScore(mode, 11, 60, 2)));
        Assert.Null(scores.Report(new MatchScore(ScoreBoards.Online, 20, 100, 30)));
        BoardView? view = null, fame = null;
        scores.Read(mode, ScoreBoards.Week, 100, v => view = v);
        scores.Read(ScoreBoards.Fame, ScoreBoards.AllTime, 100, v => fame = v);
        scores.DispatchPending();

        Assert.True(view!.IsLocal);
        Assert.Equal(["1 Ada Hoops 11", "2 Ada Hoops 7"], view.Top!.Entries.Select(e => $"{e.Rank} {e.Name} {e.Score}"));
        Assert.Equal([33], fame!.Top!.Entries.Select(e => e.Score));
        Assert.Null(scores.PlayerId);
        Assert.False(File.Exists(Path.Combine(folder, ScoreOutbox.FileName)));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
