using System.Net;
using System.Net.Http.Json;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Meta.Scores;

public enum SendStatus
{
    /// <summary>The server took it (or had counted it already).</summary>
    Accepted,
    /// <summary>The server refused it for good (its signature, its name, an impossible score): it never counts.</summary>
    Refused,
    /// <summary>Too many results just now: the same result may go later.</summary>
    RateLimited,
    /// <summary>No server answered, or it could not take results just now.</summary>
    Unreachable,
}

public sealed record SendOutcome(SendStatus Status, SubmissionReply? Reply = null, string Message = "", TimeSpan RetryAfter = default);

/// <summary>A board as the server gave it (its JSON as it came, and read), or why there is none.</summary>
public sealed record BoardAnswer(BoardPage? Page, string Json = "", bool Unreachable = false, string Problem = "");

/// <summary>The score server's HTTP endpoints: posting a signed result and reading a board.</summary>
public sealed class ScoreClient(Uri server, TimeSpan timeout) : IDisposable
{
    private readonly HttpClient http = new() { Timeout = timeout };

    public Uri Server { get; } = server;

    public async Task<SendOutcome> SubmitAsync(ScoreSubmission submission, CancellationToken cancellation = default)
    {
        try
        {
            using var response = await http.PostAsJsonAsync(new Uri(Server, ScoreBoards.SubmitPath), submission, ScoreJson.Default.ScoreSubmission, cancellation);
            var retry = response.Headers.RetryAfter?.Delta ?? TimeSpan.FromSeconds(30);
            if (response.IsSuccessStatusCode)
                return new SendOutcome(SendStatus.Accepted, await response.Content.ReadFromJsonAsync(ScoreJson.Default.SubmissionReply, cancellation));
            var refusal = await ReadRefusal(response, cancellation);
            if (response.StatusCode == HttpStatusCode.TooManyRequests) return new SendOutcome(SendStatus.RateLimited, Message: refusal, RetryAfter: retry);
            if ((int)response.StatusCode >= 500 || response.StatusCode == HttpStatusCode.NotFound)
                return new SendOutcome(SendStatus.Unreachable, Message: $"the server answered {(int)response.StatusCode}: {refusal}", RetryAfter: retry);
            return new SendOutcome(SendStatus.Refused, Message: $"{(int)response.StatusCode}: {refusal}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException
                                      && !cancellation.IsCancellationRequested)
        {
            return new SendOutcome(SendStatus.Unreachable, Message: e.Message, RetryAfter: TimeSpan.FromSeconds(30));
        }
    }

    public async Task<BoardAnswer> ReadAsync(string board, string period, int limit, string? around, CancellationToken cancellation = default)
    {
        var query = $"{ScoreBoards.BoardsPath}/{Uri.EscapeDataString(board)}?period={Uri.EscapeDataString(period)}&limit={limit}"
                    + (around is null ? "" : "&around=" + Uri.EscapeDataString(around));
        try
        {
            using var response = await http.GetAsync(new Uri(Server, query), cancellation);
            var json = await response.Content.ReadAsStringAsync(cancellation);
            if (!response.IsSuccessStatusCode)
                return new BoardAnswer(null, json, Unreachable: (int)response.StatusCode >= 500, Problem: $"the server answered {(int)response.StatusCode}");
            return new BoardAnswer(System.Text.Json.JsonSerializer.Deserialize(json, ScoreJson.Default.BoardPage), json);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException && !cancellation.IsCancellationRequested)
        {
            return new BoardAnswer(null, Unreachable: true, Problem: e.Message);
        }
    }

    private static async Task<string> ReadRefusal(HttpResponseMessage response, CancellationToken cancellation)
    {
        try
        {
            return (await response.Content.ReadFromJsonAsync(ScoreJson.Default.ScoreRefusal, cancellation))?.Error ?? response.ReasonPhrase ?? "";
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            return response.ReasonPhrase ?? "";
        }
    }

    public void Dispose() => http.Dispose();
}
