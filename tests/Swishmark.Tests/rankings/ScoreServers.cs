using System.Net.Http.Json;
using System.Text.Json;
using Swishmark.Online;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Tests.Rankings;

/// <summary>Room servers for the score tests, with their boards in folders of their own, and a look at their boards over HTTP.</summary>
internal static class ScoreServers
{
    public static RoomServerSettings Settings(int port = 0)
    {
        var settings = Swishmark.Tests.Online.RoomServerFixture.Settings();
        settings.Server.Port = port;
        // The tests post many results from one address.
        settings.Rankings.AddressSubmissionBurst = 1000;
        settings.Rankings.PlayerSubmissionBurst = 100;
        return settings;
    }

    public static Task<RoomServer> Start(int port = 0) => RoomServer.StartAsync(Settings(port));

    /// <summary>An address where nothing listens (a port just closed again).</summary>
    public static Uri Nowhere() => new($"http://127.0.0.1:{Swishmark.Tests.Online.RoomServerFixture.FreePort()}/");

    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>The board's rows as "name score", best first.</summary>
    public static async Task<string[]> Rows(Uri server, string board, string period = ScoreBoards.AllTime)
    {
        var page = await http.GetFromJsonAsync<JsonElement>(new Uri(server, $"/scores/{board}?period={period}&limit=100"));
        return page.GetProperty("entries").EnumerateArray().Select(e => $"{e.GetProperty("name").GetString()} {e.GetProperty("score").GetInt32()}").ToArray();
    }

    /// <summary>Posts a result of a player made up for the test (its own key), as the game would.</summary>
    public static async Task Post(Uri server, string name, string board, int score, int fame = 0)
    {
        using var key = ScoreSigning.NewKey();
        var result = new ScoreResult(ScoreSigning.PlayerIdOf(key), name, board, score, 70, fame, 1, DateTimeOffset.UtcNow);
        using var response = await http.PostAsJsonAsync(new Uri(server, ScoreBoards.SubmitPath), ScoreSigning.Sign(result, key));
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }
}
