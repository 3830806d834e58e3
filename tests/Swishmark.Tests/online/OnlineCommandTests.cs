using System.Diagnostics;
using System.Text.Json;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Hosting;

namespace Swishmark.Tests.Online;

/// <summary>
/// A room server for whole copies of the game. They keep their connection alive at the shipped interval, so the
/// server waits for them as long as the shipped server does: a creator left waiting while a slow machine starts
/// the joiner is not dropped for being quiet.
/// </summary>
public sealed class GameProcessServerFixture : IAsyncLifetime
{
    public RoomServer Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var settings = RoomServerFixture.Settings();
        settings.Limits.ClientTimeoutSeconds = new RoomServerSettings().Limits.ClientTimeoutSeconds;
        Assert.True(TimeSpan.FromSeconds(settings.Limits.ClientTimeoutSeconds) > 2 * new RoomClientOptions().KeepAliveInterval);
        Server = await RoomServer.StartAsync(settings);
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>Two copies of the game, each its own process with its own profile folder, meet through "online".</summary>
public sealed class OnlineCommandTests(GameProcessServerFixture fixture) : IClassFixture<GameProcessServerFixture>, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("swishmark-online-").FullName;

    [Theory]
    [InlineData("free", 0)]
    [InlineData("aimed", 1)]
    public async Task A_creator_and_a_joiner_meet_in_a_room_and_both_load_the_online_match(string kind, int selectedMode)
    {
        using var creator = GameProcess.Start("online", "--create", kind, "--server", fixture.Server.Address.ToString(),
            "--data", Path.Combine(folder, "a"), "--coins", "150", "--region", "eu", "--timeout", "40");
        var created = await creator.WaitFor("room created");
        var name = created.GetProperty("room").GetString()!;

        using var joiner = GameProcess.Start("online", "--join", name, "--server", fixture.Server.Address.ToString(),
            "--data", Path.Combine(folder, "b"), "--coins", "100", "--region", "eu", "--timeout", "40");

        foreach (var (game, isHost, coins) in new[] { (creator, true, 50), (joiner, false, 0) })
        {
            var exit = await game.Exit();
            Assert.True(exit == 0, $"The game ended with {exit}. Output:\n{game.Output}");
            var end = game.Last("end");
            Assert.True(end.GetProperty("loaded").GetBoolean(), game.Output);
            Assert.Equal("online game", end.GetProperty("scene").GetString());
            Assert.Equal(name, end.GetProperty("room").GetString());
            Assert.Equal(isHost, end.GetProperty("isHost").GetBoolean());
            Assert.Equal(kind, end.GetProperty("connectingToGame").GetString());
            Assert.Equal(selectedMode, end.GetProperty("selectedMode").GetInt32());
            Assert.Equal(coins, end.GetProperty("coins").GetInt32());
            Assert.Contains(game.Events(), e => e.GetProperty("event").GetString() == "scene load" && e.GetProperty("index").GetInt32() == 2);
        }
        Assert.Contains(creator.Events(), e => e.GetProperty("event").GetString() == "player entered");
        Assert.Contains(creator.Events(), e => e.GetProperty("event").GetString() == "loading"
                                               && e.GetProperty("text").GetString() == $"Waiting for other player to join room \"{name}\" ");
    }

    [Theory]
    [InlineData("free", 0, "us")]
    [InlineData("aimed", 1, "jp")]
    public async Task Two_players_asking_for_a_quick_match_are_paired_and_both_load_the_online_match(string kind, int selectedMode, string region)
    {
        string[] Args(string data, string name) => ["online", "--quick", kind, "--server", fixture.Server.Address.ToString(),
            "--data", Path.Combine(folder, data), "--coins", "100", "--region", region, "--name", name, "--timeout", "40"];
        using var first = GameProcess.Start(Args("q1", "First One"));
        await first.WaitFor("loading");
        using var second = GameProcess.Start(Args("q2", "Second-Two"));

        Assert.Equal(0, await first.Exit());
        Assert.Equal(0, await second.Exit());
        var (a, b) = (first.Last("end"), second.Last("end"));
        Assert.Equal(a.GetProperty("room").GetString(), b.GetProperty("room").GetString());
        Assert.NotEqual(a.GetProperty("isHost").GetBoolean(), b.GetProperty("isHost").GetBoolean());
        foreach (var (end, opponent) in new[] { (a, "Second-Two"), (b, "First One") })
        {
            Assert.True(end.GetProperty("loaded").GetBoolean());
            Assert.Equal(kind, end.GetProperty("connectingToGame").GetString());
            Assert.Equal(selectedMode, end.GetProperty("selectedMode").GetInt32());
            Assert.Equal(0, end.GetProperty("coins").GetInt32());
            Assert.Equal(opponent, end.GetProperty("opponentName").GetString());
        }
        Assert.Contains(first.Events(), e => e.GetProperty("event").GetString() == "loading"
                                             && e.GetProperty("text").GetString()!.StartsWith("Looking for an opponent...", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failed_join_ends_with_the_lobby_message_and_the_fee_back()
    {
        using var joiner = GameProcess.Start("online", "--join", "AB1", "--server", fixture.Server.Address.ToString(),
            "--data", Path.Combine(folder, "c"), "--coins", "120", "--timeout", "30");

        Assert.Equal(1, await joiner.Exit());
        var end = joiner.Last("end");
        Assert.False(end.GetProperty("loaded").GetBoolean());
        Assert.Equal("Unable to join. Game does not exist!", end.GetProperty("message").GetString());
        Assert.Equal(120, end.GetProperty("coins").GetInt32());
        Assert.Contains(joiner.Events(), e => e.GetProperty("event").GetString() == "join failed" && e.GetProperty("code").GetInt32() == 32758);
    }

    [Theory]
    [InlineData("online")]
    [InlineData("online", "--create", "free", "--join", "AB1")]
    [InlineData("online", "--create", "both")]
    [InlineData("online", "--join", "AB1", "--region", "xx")]
    [InlineData("online", "--join", "AB1", "--server", "ftp://127.0.0.1/")]
    [InlineData("online", "--join", "AB1", "--timeout", "0")]
    [InlineData("online", "--join")]
    [InlineData("online", "--quick", "both")]
    [InlineData("online", "--quick", "free", "--join", "AB1")]
    [InlineData("online", "--quick", "free", "--name", "x")]
    public void A_malformed_online_command_gets_a_message_not_a_crash(params string[] args)
    {
        Swishmark.Shell.GameOptions.Parse(args, out var error);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The game built beside the tests, run as its own process; its JSON lines are read as they come.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly Task reading;

    private GameProcess(Process process)
    {
        this.process = process;
        reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
                lock (lines) lines.Add(line);
        });
        errors = process.StandardError.ReadToEndAsync();
    }

    private readonly Task<string> errors;

    /// <summary>What the game wrote on standard error, once it has ended.</summary>
    public string Errors => errors.IsCompleted ? errors.Result : "";

    public static GameProcess Start(params string[] args) => new(Process.Start(GameCommand.StartInfo(args))!);

    public string Output
    {
        get { lock (lines) return string.Join("\n", lines); }
    }

    public List<JsonElement> Events()
    {
        lock (lines) return lines.Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public JsonElement Last(string evt) => Events().Last(e => e.GetProperty("event").GetString() == evt);

    public async Task<JsonElement> WaitFor(string evt)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(40))
        {
            if (Events().FirstOrDefault(e => e.GetProperty("event").GetString() == evt) is { ValueKind: JsonValueKind.Object } found) return found;
            if (process.HasExited && reading.IsCompleted) break;
            await Task.Delay(20);
        }
        Assert.Fail($"No \"{evt}\" came. Output:\n{Output}");
        return default;
    }

    public async Task<int> Exit()
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end by itself. Output:\n{Output}");
        }
        await reading;
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
