using System.Text.Json;
using Microsoft.AspNetCore.Http.Json;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rankings;

/// <summary>
/// The boards on a node: the store its settings choose (the embedded database in its data folder, or the
/// cluster's Redis), the rules, and the endpoints beside the hub: POST /scores and GET /scores/{board}.
/// </summary>
public static class RankingsHosting
{
    /// <summary>The server's data folder when none is set: the platform's folder for the user's data.</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Swishmark.Rooms");

    public static string DataFolderOf(RoomServerSettings settings) =>
        settings.Server.DataFolder is { Length: > 0 } folder ? Path.GetFullPath(folder) : DefaultDataFolder;

    public static bool UsesRedis(RoomServerSettings settings) => settings.Rankings.Store.ToLowerInvariant() switch
    {
        "redis" => true,
        "sqlite" => false,
        _ => settings.Cluster.Mode.Equals("redis", StringComparison.OrdinalIgnoreCase),
    };

    /// <summary>Opens the store; a data folder or database that cannot be used is a settings problem, said in one line.</summary>
    public static async Task<IScoreStore> OpenStoreAsync(RoomServerSettings settings)
    {
        if (UsesRedis(settings))
        {
            if (string.IsNullOrWhiteSpace(settings.Cluster.Redis))
                throw new RoomServerSettingsException(["Rankings:Store is Redis but Cluster:Redis (the connection string) is empty."]);
            return await RedisScoreStore.ConnectAsync(settings.Cluster.Redis, settings.Cluster.ClusterId);
        }
        var folder = DataFolderOf(settings);
        try
        {
            Directory.CreateDirectory(folder);
            return SqliteScoreStore.Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException
                                      or ArgumentException or NotSupportedException)
        {
            throw new RoomServerSettingsException([$"Server:DataFolder {folder} cannot hold the boards' database: {e.Message}"]);
        }
    }

    public static void AddRankings(this IServiceCollection services, RoomServerSettings settings, IScoreStore store)
    {
        // Registered through a factory, so the node disposes of it when it stops.
        services.AddSingleton(_ => store);
        services.AddSingleton(settings.Rankings);
        services.AddSingleton(s => new SubmissionLimits(settings.Rankings, s.GetRequiredService<TimeProvider>()));
        services.AddSingleton<ReplayChecker>();
        services.AddSingleton<ScoreKeeper>();
    }

    public static void MapRankings(this WebApplication app)
    {
        var keeper = app.Services.GetRequiredService<ScoreKeeper>();
        app.MapPost(ScoreBoards.SubmitPath, async (HttpContext context) =>
        {
            ScoreSubmission? submission;
            try
            {
                submission = await JsonSerializer.DeserializeAsync(context.Request.Body, ScoreJson.Default.ScoreSubmission, context.RequestAborted);
            }
            catch (JsonException)
            {
                submission = null;
            }
            catch (BadHttpRequestException)
            {
                return Answer(ScoreAnswer.Refused(413, RefusalReasons.Malformed, "The submission is too large."));
            }
            if (submission is null) return Answer(ScoreAnswer.Refused(400, RefusalReasons.Malformed, "The body is not a submission's JSON."));
            return Answer(await keeper.SubmitAsync(submission, context.Connection.RemoteIpAddress, context.RequestAborted));
        });
        app.MapGet(ScoreBoards.BoardsPath + "/{board}", async (HttpContext context, string board) =>
        {
            var query = context.Request.Query;
            string? One(string name) => query.TryGetValue(name, out var values) ? values.ToString() : null;
            return Answer(await keeper.ReadAsync(board, One("period"), One("limit"), One("around"), One("week"), context.RequestAborted));
        });
    }

    private static IResult Answer(ScoreAnswer answer)
    {
        if (answer.Reply is { } reply) return Results.Json(reply, ScoreJson.Default.SubmissionReply, statusCode: answer.Status);
        if (answer.Page is { } page) return Results.Json(page, ScoreJson.Default.BoardPage, statusCode: answer.Status);
        var refusal = Results.Json(answer.Refusal!, ScoreJson.Default.ScoreRefusal, statusCode: answer.Status);
        return answer.RetryAfter > 0 ? new RetryAfterResult(refusal, answer.RetryAfter) : refusal;
    }

    /// <summary>A refusal that says when to try again.</summary>
    private sealed class RetryAfterResult(IResult inner, int seconds) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return inner.ExecuteAsync(context);
        }
    }
}
