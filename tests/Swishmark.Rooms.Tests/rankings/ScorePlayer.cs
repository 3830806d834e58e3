using System.Security.Cryptography;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rankings;

namespace Swishmark.Rooms.Tests.Rankings;

/// <summary>A device's identity as the game has one: a key pair, its player id, a name and the next result's number.</summary>
public sealed class ScorePlayer(string name, TimeProvider? clock = null) : IDisposable
{
    public ECDsa Key { get; } = ScoreSigning.NewKey();
    public string Id => ScoreSigning.PlayerIdOf(Key);
    public string Name { get; set; } = name;
    public long NextSeq { get; set; } = 1;

    public ScoreResult Result(string board, int score, double seconds = 60, int fame = 0, DateTimeOffset? playedAt = null) =>
        new(Id, Name, board, score, seconds, fame, NextSeq++, playedAt ?? (clock ?? TimeProvider.System).GetUtcNow());

    public ScoreSubmission Signed(string board, int score, double seconds = 60, int fame = 0, DateTimeOffset? playedAt = null) =>
        ScoreSigning.Sign(Result(board, score, seconds, fame, playedAt), Key);

    /// <summary>A result as the store gets it once checked.</summary>
    public CheckedResult Checked(string board, int score, int fame = 0, bool thisWeek = true, long? seq = null, byte[]? key = null,
        bool verified = false) =>
        new(Id, key ?? Key.ExportSubjectPublicKeyInfo(), Name, board, score, fame, seq ?? NextSeq++, thisWeek, verified);

    public void Dispose() => Key.Dispose();
}

/// <summary>The stores the table of store tests runs against: the embedded database, and Redis where one is named (always in CI).</summary>
public static class Stores
{
    public static TheoryData<string> Kinds
    {
        get
        {
            var kinds = new TheoryData<string> { "sqlite" };
            if (Environment.GetEnvironmentVariable(RedisFactAttribute.Variable) is { Length: > 0 } || Environment.GetEnvironmentVariable("CI") == "true")
                kinds.Add("redis");
            return kinds;
        }
    }

    public static async Task<IScoreStore> Open(string kind) => kind switch
    {
        "sqlite" => SqliteScoreStore.Open(TestServers.DataFolder()),
        _ => await RedisScoreStore.ConnectAsync(
            Environment.GetEnvironmentVariable(RedisFactAttribute.Variable) is { Length: > 0 } redis ? redis
                : throw new InvalidOperationException($"{RedisFactAttribute.Variable} is not set: CI must start Redis (.ci/rooms-services.sh)."),
            "test-" + Guid.NewGuid().ToString("N")),
    };
}
