using System.Diagnostics;
using System.Text.Json;

namespace Swishmark.Rooms.Tests.Online;

/// <summary>
/// The whole road on loopback: a room server process and two headless game processes whose bots meet through
/// the lobby (one creates a room, the other joins it by name) and play the online match to its end.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class EndToEndTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("swishmark-e2e-").FullName;

    [Fact]
    public async Task Two_bots_meet_through_the_lobby_and_play_a_whole_match_one_is_paid_the_other_sees_game_over()
    {
        var port = TestServers.FreePort();
        using var server = Program.Start("Swishmark.Rooms.dll", "--port", port.ToString(), "--silo-port", TestServers.FreePort().ToString(),
            "--cluster-id", "e2e-" + Guid.NewGuid().ToString("N"), "--data", Path.Combine(folder, "server"));
        await server.WaitForLine(l => l.Contains("room server on", StringComparison.Ordinal));
        var address = $"http://127.0.0.1:{port}";
        string[] Common(string data) =>
            ["--server", address, "--data", Path.Combine(folder, data), "--coins", "150", "--player", "bot", "--speed", "8", "--timeout", "60"];

        using var creator = Program.Start("Swishmark.dll", ["online", "--create", "free", .. Common("a")]);
        var created = await creator.WaitForLine(l => l.Contains("\"room created\"", StringComparison.Ordinal));
        var name = JsonDocument.Parse(created).RootElement.GetProperty("room").GetString()!;
        using var joiner = Program.Start("Swishmark.dll", ["online", "--join", name, .. Common("b")]);

        var (win, loss) = await WinAndLoss(creator, joiner);
        Assert.Equal("Congratulations!", win.GetProperty("endPanel").GetProperty("title").GetString());
        Assert.True(win.GetProperty("score").GetInt32() >= win.GetProperty("goalToReach").GetInt32());
        // The 200 coins of the room's record, with the streak bonus and a tenth off for each penalty.
        Assert.Equal(WinCoins(win), win.GetProperty("coins").GetInt32());
        // 150 less the lobby's fee of 100, plus the win.
        Assert.Equal(50 + win.GetProperty("coins").GetInt32(), win.GetProperty("profile").GetProperty("bCoins").GetInt32());
        Assert.Equal("Game Over!", loss.GetProperty("endPanel").GetProperty("title").GetString());
        Assert.Equal("-100", loss.GetProperty("endPanel").GetProperty("coins").GetString());
        Assert.Equal(50, loss.GetProperty("profile").GetProperty("bCoins").GetInt32());
        Assert.Equal(win.GetProperty("score").GetInt32(), loss.GetProperty("oponentScore").GetInt32());
        Assert.NotEqual(win.GetProperty("isHost").GetBoolean(), loss.GetProperty("isHost").GetBoolean());

        // Each game kept its own side of the match, which replay plays to the end its match printed.
        foreach (var (data, end) in new[] { ("a", creator.Lines), ("b", joiner.Lines) }.Select(g => (g.Item1, LastEnd(g.Item2))))
        {
            var kept = Directory.GetFiles(Path.Combine(folder, data, "replays"), "recent-*-online-0.swreplay");
            Assert.True(File.Exists(Path.Combine(folder, data, "replays", "best-online-0.swreplay")));
            using var replay = Program.Start("Swishmark.dll", "replay", Assert.Single(kept));
            Assert.Equal(0, await replay.Exit(TimeSpan.FromSeconds(60)));
            var played = JsonDocument.Parse(string.Join("\n", replay.Lines)).RootElement;
            foreach (var field in new[] { "score", "timer", "fame", "coins", "trophies", "penalitiCount", "highestStreakCounter" })
                Assert.Equal(end.GetProperty(field).GetDouble(), played.GetProperty(field).GetDouble());
            Assert.Equal(end.GetProperty("gameIsWon").GetBoolean(), played.GetProperty("gameIsWon").GetBoolean());
            Assert.Equal(end.GetProperty("oponentScore").GetInt32(), played.GetProperty("online").GetProperty("oponentScore").GetInt32());
            Assert.Equal(end.GetProperty("endPanel").GetProperty("title").GetString(), played.GetProperty("online").GetProperty("title").GetString());
        }
    }

    private static JsonElement LastEnd(List<string> lines) => JsonDocument.Parse(lines.Last(l => l.StartsWith('{'))).RootElement;

    [RedisFact]
    public async Task A_node_killed_mid_match_and_started_again_takes_both_players_back_and_they_finish_the_match()
    {
        var redis = Environment.GetEnvironmentVariable(RedisFactAttribute.Variable)!;
        var clusterId = "e2e-" + Guid.NewGuid().ToString("N");
        // The node started again takes the same ports, which nothing else may be given while it is down.
        var (port, siloPort) = (TestServers.FreePortBelowEphemeralRange(), TestServers.FreePortBelowEphemeralRange());
        string[] Node(int p, int s) => ["--port", p.ToString(), "--silo-port", s.ToString(), "--cluster", "Redis", "--redis", redis, "--cluster-id", clusterId,
            "--data", Path.Combine(folder, "node-" + p)];
        const string banner = "room server on";
        var node = Program.Start("Swishmark.Rooms.dll", Node(port, siloPort));
        using var other = Program.Start("Swishmark.Rooms.dll", Node(TestServers.FreePort(), TestServers.FreePort()));
        try
        {
            await node.WaitForLine(l => l.Contains(banner, StringComparison.Ordinal));
            await other.WaitForLine(l => l.Contains(banner, StringComparison.Ordinal));
            // The bots play on while the node is down; at half the usual speed a busy machine's slow restart still
            // brings the node back before either reaches the goal, so the players rejoin a match still being played.
            string[] Common(string data) =>
                ["--server", $"http://127.0.0.1:{port}", "--data", Path.Combine(folder, data), "--coins", "150", "--player", "bot", "--speed", "4", "--timeout", "60"];
            using var creator = Program.Start("Swishmark.dll", ["online", "--create", "free", .. Common("a")]);
            var created = await creator.WaitForLine(l => l.Contains("\"room created\"", StringComparison.Ordinal));
            var name = JsonDocument.Parse(created).RootElement.GetProperty("room").GetString()!;
            using var joiner = Program.Start("Swishmark.dll", ["online", "--join", name, .. Common("b")]);
            Program[] games = [creator, joiner];
            foreach (var game in games) await game.WaitForLine(l => l.Contains("\"end\"", StringComparison.Ordinal));
            await Task.Delay(TimeSpan.FromSeconds(6)); // both pressed ready, counted down and play (24 s of their clocks)

            Assert.All(games, g => Assert.False(g.HasExited));
            node.Kill(); // as a crash: no goodbye to the cluster, the players' connections cut
            var killed = Stopwatch.StartNew();
            foreach (var game in games) await game.WaitForLine(l => l.Contains("\"ConnectionLost\"", StringComparison.Ordinal));
            node.Dispose();
            node = Program.Start("Swishmark.Rooms.dll", Node(port, siloPort));
            await node.WaitForLine(l => l.Contains(banner, StringComparison.Ordinal));
            var restarted = killed.Elapsed;
            foreach (var game in games) await game.WaitForLine(l => game.Lines.Count(x => x.Contains("\"room joined\"", StringComparison.Ordinal)) == 2);
            var back = killed.Elapsed;
            Assert.True(back < TimeSpan.FromSeconds(45), $"back after {back.TotalSeconds:F1} s, past the player time-to-live");
            Console.WriteLine($"node killed, started again after {restarted.TotalSeconds:F1} s, both players back after {back.TotalSeconds:F1} s");

            var (win, loss) = await WinAndLoss(creator, joiner);
            Assert.Equal("Congratulations!", win.GetProperty("endPanel").GetProperty("title").GetString());
            Assert.Equal(50 + WinCoins(win), win.GetProperty("profile").GetProperty("bCoins").GetInt32());
            Assert.Equal("Game Over!", loss.GetProperty("endPanel").GetProperty("title").GetString());
            Assert.Equal(50, loss.GetProperty("profile").GetProperty("bCoins").GetInt32());
            // Every basket reached the other device, those scored while the node was down among them.
            Assert.Equal(win.GetProperty("score").GetInt32(), loss.GetProperty("oponentScore").GetInt32());
            Assert.Equal(loss.GetProperty("score").GetInt32(), win.GetProperty("oponentScore").GetInt32());
        }
        finally
        {
            node.Dispose();
        }
    }

    /// <summary>Waits for both games to end well and returns their match ends: exactly one won.</summary>
    private static async Task<(JsonElement Win, JsonElement Loss)> WinAndLoss(params Program[] games)
    {
        var ends = new List<JsonElement>();
        foreach (var game in games)
        {
            Assert.Equal(0, await game.Exit(TimeSpan.FromSeconds(150)));
            var last = JsonDocument.Parse(game.Lines.Last(l => l.StartsWith('{'))).RootElement;
            Assert.Equal("matchEnded", last.GetProperty("event").GetString());
            ends.Add(last);
        }
        return (ends.Single(e => e.GetProperty("gameIsWon").GetBoolean()), ends.Single(e => !e.GetProperty("gameIsWon").GetBoolean()));
    }

    private static int WinCoins(JsonElement report)
    {
        var record = Content.Catalog.OnlineModes[report.GetProperty("selectedN").GetInt32()];
        var bonus = Swishmark.Match.Rules.RewardRules.OverallBonus(report.GetProperty("highestStreakCounter").GetInt32());
        return Swishmark.Match.Rules.RewardRules.Win(record, bonus, report.GetProperty("penalitiCount").GetSingle(), 0, 0).Coins;
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A program built beside the tests, run as its own process; its output lines are kept as they come.</summary>
    private sealed class Program : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = new();
        private readonly Task reading;

        private Program(Process process)
        {
            this.process = process;
            reading = Task.Run(async () =>
            {
                while (await process.StandardOutput.ReadLineAsync() is { } line)
                    lock (lines) lines.Add(line);
            });
            _ = process.StandardError.ReadToEndAsync();
        }

        public static Program Start(string dll, params string[] args)
        {
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var start = new ProcessStartInfo(host, [Path.Combine(AppContext.BaseDirectory, dll), .. args])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["ALSOFT_DRIVERS"] = "null";
            return new Program(Process.Start(start)!);
        }

        public bool HasExited => process.HasExited;

        /// <summary>Ends the process at once (SIGKILL), as a crash would.</summary>
        public void Kill()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }

        public List<string> Lines
        {
            get { lock (lines) return lines.ToList(); }
        }

        public async Task<string> WaitForLine(Func<string, bool> match)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                if (Lines.FirstOrDefault(match) is { } found) return found;
                if (process.HasExited && reading.IsCompleted) break;
                await Task.Delay(20);
            }
            Assert.Fail("The line did not come. Output:\n" + string.Join("\n", Lines));
            return "";
        }

        public async Task<int> Exit(TimeSpan limit)
        {
            using var cancel = new CancellationTokenSource(limit);
            try
            {
                await process.WaitForExitAsync(cancel.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("The game did not end by itself. Output:\n" + string.Join("\n", Lines));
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
}
