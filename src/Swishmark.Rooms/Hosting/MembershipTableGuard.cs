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
            var table = await db.HashGetAllAsync(key);
            if (table.Length > 0)
            {
                lastCopy = table;
                state = "ok";
                return;
            }
            if (lastCopy is null)
            {
                state = "no membership table in Redis yet";
                return;
            }
            var restore = db.CreateTransaction();
            restore.AddCondition(Condition.KeyNotExists(key));
            _ = restore.HashSetAsync(key, lastCopy);
            if (await restore.ExecuteAsync())
                logger.LogWarning("The cluster's membership table was missing from Redis (restarted without its data?): wrote back this node's last copy of {Rows} rows", lastCopy.Length);
            state = "ok";
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (state == "ok") logger.LogWarning("Redis does not answer: the node cannot check its cluster's membership ({Message})", e.Message);
            state = "Redis does not answer";
        }
    }
}
