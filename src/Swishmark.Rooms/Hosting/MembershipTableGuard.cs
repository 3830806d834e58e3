using StackExchange.Redis;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// Keeps the cluster's membership table in Redis through a Redis restart. Every second it reads the
/// table and keeps a copy; when the table is gone (a Redis that restarted without its data), it writes
/// the last copy back, unless someone else has already started a new one. Without it the nodes would
/// keep failing to report themselves alive and a node started afterwards would form a cluster of its own.
/// Until the table is readable again the node reports itself not ready on its health endpoint.
/// </summary>
public sealed class MembershipTableGuard(RoomServerSettings settings, ILogger<MembershipTableGuard> logger) : BackgroundService
{
    private static readonly TimeSpan every = TimeSpan.FromSeconds(1);
    private HashEntry[]? lastCopy;
    private string? lastRunId;
    private volatile string state = "starting";

    /// <summary>The Redis key of the table, the same for every node of the cluster.</summary>
    public static RedisKey KeyOf(RoomServerSettings.ClusterSection cluster) => $"{cluster.ServiceId}/members/{cluster.ClusterId}";

    /// <summary>"ok", or what is wrong with the table in words an operator can act on.</summary>
    public string State => state;

    public bool Healthy => state == "ok";

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        var options = ConfigurationOptions.Parse(settings.Cluster.Redis);
        options.AbortOnConnectFail = false;
        using var redis = await ConnectionMultiplexer.ConnectAsync(options);
        var db = redis.GetDatabase();
        var key = KeyOf(settings.Cluster);
        using var timer = new PeriodicTimer(every);
        try
        {
            do await Check(db, key);
            while (await timer.WaitForNextTickAsync(stopping));
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Check(IDatabase db, RedisKey key)
    {
        try
        {
            var runId = await RunId(db);
            var table = await db.HashGetAllAsync(key);
            var restarted = lastRunId is not null && runId != lastRunId;
            if (lastCopy is not null && (table.Length == 0 || restarted))
            {
                if (await Restore(db, key, table)) table = await db.HashGetAllAsync(key);
            }
            if (table.Length > 0) (lastCopy, lastRunId) = (table, runId);
            state = table.Length > 0 ? "ok" : "no membership table in Redis yet";
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (state == "ok") logger.LogWarning("Redis does not answer: the node cannot check its cluster's membership ({Message})", e.Message);
            state = "Redis does not answer";
        }
    }

    /// <summary>
    /// Writes back the rows of the last copy that the table lacks. An empty table gets the copy as it was;
    /// one that a node started since the restart has begun gets the missing rows and a newer version, so
    /// every node rereads it.
    /// </summary>
    private async Task<bool> Restore(IDatabase db, RedisKey key, HashEntry[] table)
    {
        var present = table.Select(e => e.Name).ToHashSet();
        var missing = lastCopy!.Where(e => !present.Contains(e.Name) && e.Name != VersionField).ToArray();
        if (table.Length > 0 && missing.Length == 0) return false;
        var restore = db.CreateTransaction();
        if (table.Length == 0)
        {
            restore.AddCondition(Condition.KeyNotExists(key));
            _ = restore.HashSetAsync(key, lastCopy!);
        }
        else
        {
            var current = table.First(e => e.Name == VersionField).Value;
            restore.AddCondition(Condition.HashEqual(key, VersionField, current));
            _ = restore.HashSetAsync(key, missing);
            _ = restore.HashSetAsync(key, VersionField, Math.Max(VersionOf(current), VersionOf(lastCopy!.FirstOrDefault(e => e.Name == VersionField).Value)) + 1);
        }
        if (!await restore.ExecuteAsync()) return false; // someone changed it meanwhile: look again next time
        logger.LogWarning("The cluster's membership table in Redis had lost {Rows} rows (Redis restarted without its data?): wrote them back from this node's last copy", missing.Length);
        return true;
    }

    private const string VersionField = "Version";

    private static long VersionOf(RedisValue value) => value.TryParse(out long version) ? version : 0;

    /// <summary>The Redis server's run id, which changes whenever it restarts.</summary>
    private static async Task<string> RunId(IDatabase db)
    {
        var info = (string?)await db.ExecuteAsync("INFO", "server") ?? "";
        var line = info.Split('\n').FirstOrDefault(l => l.StartsWith("run_id:", StringComparison.Ordinal)) ?? "";
        return line.Trim();
    }
}
