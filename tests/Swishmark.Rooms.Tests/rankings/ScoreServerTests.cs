using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests.Rankings;

/// <summary>The boards' HTTP endpoints on real nodes: what a client posts and reads, a restart, and a cluster.</summary>
public sealed class ScoreServerTests
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private static readonly string mode = ScoreBoards.Mode(2);

    private static async Task<(HttpStatusCode Status, JsonElement Body)> Post(RoomServer server, object body)
    {
        using var response = await http.PostAsJsonAsync(new Uri(server.Address, ScoreBoards.SubmitPath), body);
        return (response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    private static async Task<(HttpStatusCode Status, JsonElement Body)> Get(RoomServer server, string pathAndQuery)
    {
        using var response = await http.GetAsync(new Uri(server.Address, pathAndQuery));
        return (response.StatusCode, await response.Content.ReadFromJsonAsync<JsonElement>());
    }

    private static string[] Rows(JsonElement page) =>
        page.GetProperty("entries").EnumerateArray()
            .Select(e => $"{e.GetProperty("rank").GetInt32()} {e.GetProperty("name").GetString()} {e.GetProperty("score").GetInt32()}").ToArray();

    [Fact]
    public async Task Results_posted_as_JSON_come_back_on_the_board_best_first_with_ranks_names_scores_and_players()
    {
        await using var server = await TestServers.Start();
        using ScorePlayer ada = new("Ada Hoops"), bob = new("Bob");

        var first = await Post(server, ada.Signed(mode, 9, seconds: 40, fame: 10));
        var second = await Post(server, bob.Signed(mode, 10, seconds: 38, fame: 10));

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.Equal((true, false, mode, 1, 1), (first.Body.GetProperty("accepted").GetBoolean(), first.Body.GetProperty("duplicate").GetBoolean(),
            first.Body.GetProperty("board").GetString(), first.Body.GetProperty("rank").GetInt32(), first.Body.GetProperty("weekRank").GetInt32()));
        Assert.Equal(1, second.Body.GetProperty("rank").GetInt32());
        var (status, page) = await Get(server, $"/scores/{mode}?period=week&limit=5");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((mode, "week", 2), (page.GetProperty("board").GetString(), page.GetProperty("period").GetString(), page.GetProperty("players").GetInt32()));
        Assert.Equal(["1 Bob 10", "2 Ada Hoops 9"], Rows(page));
        Assert.Equal([bob.Id, ada.Id], page.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("player").GetString()));
        Assert.Equal(["1 Ada Hoops 10", "2 Bob 10"], Rows((await Get(server, "/scores/fame")).Body));
        Assert.Equal(["2 Ada Hoops 9"], Rows((await Get(server, $"/scores/{mode}?limit=1&around={ada.Id}")).Body));
    }

    [Fact]
    public async Task A_forged_submission_is_answered_4xx_with_a_reason_and_the_board_shows_none_of_it()
    {
        await using var server = await TestServers.Start();
        using ScorePlayer ada = new("Ada"), mallory = new("Mallory");
        await Post(server, ada.Signed(mode, 9));
        var unsigned = ada.Signed(mode, 30) with { Signature = "" };
        var asAda = ScoreSigning.Sign(ada.Result(mode, 30), mallory.Key);
        var impossible = mallory.Signed(mode, 200, seconds: 100);

        foreach (var (forged, expected) in new (object, HttpStatusCode)[]
                 {
                     (unsigned, HttpStatusCode.Forbidden), (asAda, HttpStatusCode.Forbidden), (impossible, HttpStatusCode.UnprocessableEntity),
                     (new { result = 5 }, HttpStatusCode.BadRequest),
                 })
        {
            var (status, body) = await Post(server, forged);
            Assert.Equal(expected, status);
            Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString()));
        }
        using var raw = await http.PostAsync(new Uri(server.Address, "/scores"), new StringContent("{not json", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, raw.StatusCode);
        Assert.Equal(["1 Ada 9"], Rows((await Get(server, $"/scores/{mode}")).Body));
        Assert.Equal(["1 Ada 0"], Rows((await Get(server, "/scores/fame")).Body));
    }

    [Fact]
    public async Task The_embedded_database_keeps_the_boards_across_a_restart_of_the_node()
    {
        var folder = TestServers.DataFolder();
        using var ada = new ScorePlayer("Ada");
        await using (var server = await TestServers.Start(s => s.Server.DataFolder = folder))
            Assert.Equal(HttpStatusCode.OK, (await Post(server, ada.Signed(mode, 7, fame: 12))).Status);

        await using var again = await TestServers.Start(s => s.Server.DataFolder = folder);
        Assert.Equal(["1 Ada 7"], Rows((await Get(again, $"/scores/{mode}")).Body));
        Assert.Equal(["1 Ada 12"], Rows((await Get(again, "/scores/fame?period=week")).Body));
        // The key stays bound: the same id with another key is still refused after the restart.
        using var mallory = new ScorePlayer("Mallory");
        Assert.Equal(HttpStatusCode.Forbidden, (await Post(again, ScoreSigning.Sign(ada.Result(mode, 9), mallory.Key))).Status);
        Assert.True(File.Exists(Path.Combine(folder, Swishmark.Rooms.Rankings.SqliteScoreStore.FileName)));
    }

    [Fact]
    public async Task A_data_folder_that_cannot_hold_the_database_stops_the_start_with_a_line_naming_it()
    {
        var file = Path.Combine(TestServers.DataFolder(), "taken");
        await File.WriteAllTextAsync(file, "a file, not a folder");
        var e = await Assert.ThrowsAsync<RoomServerSettingsException>(() => TestServers.Start(s => s.Server.DataFolder = file));
        Assert.Contains(file, Assert.Single(e.Problems));
    }

    [RedisFact]
    public async Task A_score_sent_to_one_node_of_a_Redis_cluster_is_on_the_other_nodes_board()
    {
        var redis = Environment.GetEnvironmentVariable(RedisFactAttribute.Variable);
        Assert.False(string.IsNullOrEmpty(redis), $"{RedisFactAttribute.Variable} is not set: CI must start Redis (.ci/rooms-services.sh).");
        var clusterId = "test-" + Guid.NewGuid().ToString("N");
        void Redis(RoomServerSettings s)
        {
            s.Cluster.Mode = "Redis";
            s.Cluster.Redis = redis!;
            s.Cluster.ClusterId = clusterId;
            TestServers.Patient(s);
        }
        await using var first = await TestServers.Start(Redis);
        await using var second = await TestServers.Start(Redis);
        using ScorePlayer ada = new("Ada"), bob = new("Bob");

        Assert.Equal(HttpStatusCode.OK, (await Post(first, ada.Signed(mode, 8, fame: 10))).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post(second, bob.Signed(mode, 11, fame: 10))).Status);
        // A result counted through one node is counted once through any.
        var again = ScoreSigning.Sign(ada.Result(mode, 12) with { Seq = 1 }, ada.Key);
        Assert.True((await Post(second, again)).Body.GetProperty("duplicate").GetBoolean());

        foreach (var node in new[] { first, second })
        {
            Assert.Equal(["1 Bob 11", "2 Ada 8"], Rows((await Get(node, $"/scores/{mode}")).Body));
            Assert.Equal(["1 Ada 10", "2 Bob 10"], Rows((await Get(node, "/scores/fame?period=week")).Body));
        }
    }
}
