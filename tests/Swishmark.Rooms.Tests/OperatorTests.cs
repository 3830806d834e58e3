using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>The standalone server as an operator meets it: what it prints, how it refuses to start, how it stops.</summary>
public sealed class OperatorTests
{
    private static readonly TimeSpan processLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Text_a_client_sends_reaches_the_log_without_control_or_format_characters()
    {
        using var node = await NodeProcess.Start("--silo-port", TestServers.FreePort().ToString(), "--log-level", "Information");
        await using var client = await RawClient.Connect(node.Address);
        Assert.Equal(0, (await client.Hub.InvokeAsync<RoomReply>("CreateRoom",
            new CreateRoomRequest(TestServers.RoomName(), new RoomOptions(false, 2, 5000, 0)))).Code);

        // A carriage return that would start a forged line, a colour code, a line separator, a right-to-left override and a tab.
        var reply = await client.Call(1, "x\r\u001b[31mforged\u2028line\u202eend\tof it");

        Assert.Equal(RoomErrors.MethodNotRegistered, reply.Code);
        var line = await LogLine(node, "Refused Call");
        Assert.Contains("x[31mforgedlineendof it", line);
        Assert.DoesNotContain(line, c => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator);
    }

    [Theory]
    [InlineData("127.0.0.1:6379,foo=bar", "Keyword 'foo' is not supported")]
    [InlineData("127.0.0.1:6379,password=hunter2,ssl=maybe", "Keyword 'ssl' requires a boolean value")]
    [InlineData("127.0.0.1:notaport", "Cluster:Redis names no Redis server")]
    public async Task A_malformed_Redis_connection_string_stops_the_start_with_one_line_and_exit_code_2(string redis, string expected)
    {
        using var node = NodeProcess.Launch(["--port", "0", "--silo-port", TestServers.FreePort().ToString(), "--cluster", "Redis", "--redis", redis]);

        Assert.Equal(2, await node.Exited(processLimit));
        var problems = node.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, problems.Length); // the heading and the one problem
        Assert.Contains(expected, problems[1]);
        Assert.DoesNotContain("hunter2", node.Output);
    }

    public static TheoryData<string[], string[], int[]> Addresses => new()
    {
        // Switches and ASPNETCORE_URLS, with {0} and {1} for free ports; the ones the node must answer on.
        { ["--urls", "http://127.0.0.1:{0}"], [], [0] },
        { ["--urls", "http://127.0.0.1:{0};http://127.0.0.1:{1}"], [], [0, 1] },
        { [], ["http://127.0.0.1:{0}"], [0] },
        { ["--port", "{1}"], ["http://127.0.0.1:{0}"], [1] }, // the command line's shortcut over the environment
        { ["--Kestrel:Endpoints:Game:Url", "http://127.0.0.1:{0}"], [], [0] },
        { ["--Kestrel:Endpoints:Game:Url", "http://127.0.0.1:{0}", "--urls", "http://127.0.0.1:{1}"], [], [0] },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public async Task The_node_listens_where_urls_ASPNETCORE_URLS_or_Kestrel_endpoints_say_and_answers_health_there(
        string[] switches, string[] environmentUrls, int[] answering)
    {
        var ports = new[] { TestServers.FreePort(), TestServers.FreePort() };
        string Fill(string text) => string.Format(CultureInfo.InvariantCulture, text, ports[0], ports[1]);
        var environment = environmentUrls.Length == 0 ? null : new Dictionary<string, string> { ["ASPNETCORE_URLS"] = Fill(environmentUrls[0]) };
        using var node = NodeProcess.Launch(["--silo-port", TestServers.FreePort().ToString(), .. switches.Select(Fill)], environment);

        await node.Listening(processLimit);

        using var http = new HttpClient();
        foreach (var port in answering.Select(i => ports[i]))
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync($"http://127.0.0.1:{port}{HealthReport.Path}")).StatusCode);
        Assert.Contains(node.Address.Port, answering.Select(i => ports[i]));
        foreach (var silent in ports.Where((_, i) => !answering.Contains(i)))
            await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync($"http://127.0.0.1:{silent}{HealthReport.Path}"));
    }

    [Fact]
    public async Task Both_urls_and_a_port_on_the_command_line_are_a_mistake_pointed_out()
    {
        using var node = NodeProcess.Launch(["--urls", "http://127.0.0.1:5999", "--port", "5998"]);

        Assert.Equal(2, await node.Exited(processLimit));
        Assert.Contains("either with --urls or with --port and --host", node.Output);
    }

    [Theory]
    [InlineData("--port", "port {0} (127.0.0.1:{0}) on 127.0.0.1 is already in use by another program")]
    [InlineData("--silo-port", "silo port {0} on 127.0.0.1 is already in use by another program")]
    public async Task A_port_another_program_holds_stops_the_start_with_one_line_and_exit_code_1(string which, string expected)
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var held = ((IPEndPoint)holder.LocalEndpoint).Port.ToString();
        string[] ports = which == "--port" ? ["--port", held, "--silo-port", TestServers.FreePort().ToString()] : ["--port", "0", "--silo-port", held];

        using var node = NodeProcess.Launch(ports);

        Assert.Equal(1, await node.Exited(processLimit));
        Assert.Equal("The room server could not start: " + string.Format(CultureInfo.InvariantCulture, expected, held) + ".", node.Output.Trim());
    }

    [RedisServerFact]
    public async Task A_second_node_on_a_live_nodes_silo_port_is_refused_and_the_live_node_serves_on()
    {
        await using var cluster = await RedisCluster.Start();
        var live = await cluster.AddNode();
        await cluster.WaitUntil(() => live.Health.Ready, "the live node was ready");
        var rows = await (await cluster.Database()).HashKeysAsync(cluster.Key);

        using var mistaken = NodeProcess.Launch(["--port", "0", "--silo-port", live.Settings.Cluster.SiloPort.ToString(), "--cluster", "Redis",
            "--redis", cluster.Redis.ConnectionString, "--cluster-id", live.Settings.Cluster.ClusterId]);

        Assert.Equal(1, await mistaken.Exited(processLimit));
        Assert.Equal($"The room server could not start: silo port {live.Settings.Cluster.SiloPort} on 127.0.0.1 is already in use by another program.",
            mistaken.Output.Trim());
        await Task.Delay(TimeSpan.FromSeconds(live.Settings.Cluster.ProbeSeconds * 3)); // a few probes later
        Assert.Equal((true, 1), (live.Health.Ready, live.ActiveNodes));
        Assert.Equal(rows.Order(), (await (await cluster.Database()).HashKeysAsync(cluster.Key)).Order()); // nothing written for the mistaken node
        Assert.Contains("\"Status\":3", (string)(await (await cluster.Database()).HashGetAsync(cluster.Key, await cluster.RowOf(live)))!);
        await using var player = await RawClient.Connect(live.Address);
    }

    [RedisServerFact]
    public async Task A_silo_address_held_by_a_live_member_is_refused_and_one_left_by_a_crashed_node_is_taken()
    {
        await using var cluster = await RedisCluster.Start();
        var live = await cluster.AddNode();
        var crashedPort = TestServers.FreePort();
        using (var crashed = await NodeProcess.Start("--silo-port", crashedPort.ToString(), "--cluster", "Redis",
                   "--redis", cluster.Redis.ConnectionString, "--cluster-id", live.Settings.Cluster.ClusterId))
        {
            await cluster.WaitUntil(() => live.ActiveNodes == 2, "the second node joined");
            crashed.Kill(); // its row stays active until the cluster declares it dead
        }
        RoomServerSettings.ClusterSection At(int port) => new()
        {
            Mode = "Redis", Redis = cluster.Redis.ConnectionString, ClusterId = live.Settings.Cluster.ClusterId, SiloPort = port,
        };

        var refused = await Assert.ThrowsAsync<RoomServerStartException>(() => StartChecks.NotALiveMember(At(live.Settings.Cluster.SiloPort), default));
        await StartChecks.NotALiveMember(At(crashedPort), default);

        Assert.Contains($"127.0.0.1:{live.Settings.Cluster.SiloPort} is already a live node of cluster", refused.Message);
    }

    [RedisServerFact]
    public async Task TERM_leaves_the_cluster_gracefully_while_Redis_answers()
    {
        using var redis = new RedisServer();
        await redis.Start();
        using var node = await RedisNode(redis);

        node.Terminate();

        Assert.Equal(0, await node.Exited(processLimit));
        var rows = await (await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.ConnectionString)).GetDatabase()
            .HashGetAllAsync(MembershipTableGuard.KeyOf(new RoomServerSettings.ClusterSection { ClusterId = "graceful" }));
        Assert.Contains(rows, r => r.Value.ToString().Contains("\"Status\":6")); // it wrote itself dead: the others know at once
    }

    [RedisServerFact]
    public async Task TERM_with_Redis_down_ends_the_node_within_its_stop_bound()
    {
        using var redis = new RedisServer();
        await redis.Start();
        using var node = await RedisNode(redis, "--Server:StopTimeoutSeconds", "3");
        redis.Kill();

        var stopping = Stopwatch.StartNew();
        node.Terminate();
        var exit = await node.Exited(TimeSpan.FromSeconds(3 + 10));

        Assert.True(exit == 0, $"still running {stopping.Elapsed.TotalSeconds:F1} s after TERM:\n{node.Output}");
    }

    /// <summary>A node process in Redis mode, once its health endpoint says it is ready.</summary>
    private static async Task<NodeProcess> RedisNode(RedisServer redis, params string[] more)
    {
        var node = await NodeProcess.Start(["--silo-port", TestServers.FreePort().ToString(), "--cluster", "Redis", "--redis", redis.ConnectionString,
            "--cluster-id", "graceful", .. more]);
        using var http = new HttpClient();
        var deadline = DateTime.UtcNow + processLimit;
        while ((await http.GetAsync(new Uri(node.Address, HealthReport.Path))).StatusCode != HttpStatusCode.OK)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the node never became ready:\n{node.Output}");
            await Task.Delay(100);
        }
        return node;
    }

    /// <summary>The first line the node has logged that holds <paramref name="marker"/>, up to its end.</summary>
    private static async Task<string> LogLine(NodeProcess node, string marker)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            var output = node.Output;
            var at = output.IndexOf(marker, StringComparison.Ordinal);
            var end = at < 0 ? -1 : output.IndexOf('\n', at);
            if (end > 0) return output[(output.LastIndexOf('\n', at) + 1)..end];
            Assert.True(DateTime.UtcNow < deadline, $"the node never logged \"{marker}\":\n{output}");
            await Task.Delay(50);
        }
    }
}
