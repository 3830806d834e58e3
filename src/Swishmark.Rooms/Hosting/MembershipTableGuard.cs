using System.Text.Json.Nodes;
using StackExchange.Redis;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// Keeps the cluster's membership table in Redis through a Redis restart. It reads the table every second, and
/// at once whenever this node's view of the cluster changes, and keeps a copy, but only one at least as new as
/// that view (a copy taken just before a node turned active, restored, would turn it back to joining). When the
/// table is gone (a Redis that restarted without its data), it writes the last copy back, unless someone else has
/// already started a new one. And it keeps this node's own row honest: a row that says the node is still joining
/// while it is active (an older copy was restored) is written back as active. Without the guard the nodes would
/// keep failing to report themselves alive and a node started afterwards would form a cluster of its own.
/// Until the table is readable again the node reports itself not ready on its health endpoint.
/// </summary>
public sealed class MembershipTableGuard(
    RoomServerSettings settings,
    IClusterMembershipService membership,
    ILocalSiloDetails self,
    ILogger<MembershipTableGuard> logger) : BackgroundService
{
    private static readonly TimeSpan every = TimeSpan.FromSeconds(1);
    private readonly SemaphoreSlim viewChanged = new(0, 1);
    private HashEntry[]? lastCopy;
    private bool beenActive; // a node never goes back to joining: a row that says so was restored from an older copy
    private string? lastRunId;
    private volatile string state = "starting";

    /// <summary>The Redis key of the table, the same for every node of the cluster.</summary>
    public static RedisKey KeyOf(RoomServerSettings.ClusterSection cluster) => $"{cluster.ServiceId}/members/{cluster.ClusterId}";

    /// <summary>"ok", or what is wrong with the table in words an operator can act on.</summary>
    public string State => state;

    public bool Healthy => state == "ok";

    /// <summary>False once a read of the table has failed, until one succeeds again.</summary>
    public bool RedisAnswers => state != RedisSilent;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        var options = ConfigurationOptions.Parse(settings.Cluster.Redis);
        options.AbortOnConnectFail = false;
        using var redis = await ConnectionMultiplexer.ConnectAsync(options);
        var db = redis.GetDatabase();
        var key = KeyOf(settings.Cluster);
        var watching = WatchView(stopping);
        try
        {
            while (true)
            {
                await Check(db, key);
                await viewChanged.WaitAsync(every, stopping); // a second, or less when the view changes
            }
        }
        catch (OperationCanceledException)
        {
        }
        await watching;
    }

    private async Task WatchView(CancellationToken stopping)
    {
        try
        {
            await foreach (var _ in membership.MembershipUpdates.WithCancellation(stopping))
            {
                if (viewChanged.CurrentCount == 0)
                {
                    try { viewChanged.Release(); }
                    catch (SemaphoreFullException) { } // already woken
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Check(IDatabase db, RedisKey key)
    {
        try
        {
            // The view first: a table read afterwards that is at least this new holds everything the view holds.
            var snapshot = membership.CurrentSnapshot;
            var view = snapshot.Version.Value;
            beenActive |= snapshot.GetSiloStatus(self.SiloAddress) == SiloStatus.Active;
            var runId = await RunId(db);
            var table = await db.HashGetAllAsync(key);
            var restarted = lastRunId is not null && runId != lastRunId;
            if (lastCopy is not null && (table.Length == 0 || restarted))
            {
                if (await Restore(db, key, table, view)) table = await db.HashGetAllAsync(key);
            }
            var repaired = table.Length > 0 && await RepairOwnRow(db, key, table, view);
            if (repaired) table = await db.HashGetAllAsync(key);
            if (table.Length > 0 && VersionIn(table) >= view) (lastCopy, lastRunId) = (table, runId);
            // The node rereads the table of itself only now and then (a minute by default): after a repair, now.
            if (repaired) await Reread();
            state = table.Length > 0 ? "ok" : "no membership table in Redis yet";
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (state == "ok") logger.LogWarning("Redis does not answer: the node cannot check its cluster's membership ({Message})", e.Message);
            state = RedisSilent;
        }
    }

    private async Task Reread()
    {
        try
        {
            await membership.Refresh();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The table is reread at its usual time anyway.
            logger.LogDebug(e, "Rereading the membership table failed");
        }
    }

    /// <summary>
    /// Writes back the rows of the last copy that the table lacks, with a version newer than both the copy and this
    /// node's view, so every node rereads it. An empty table gets the copy as it was; one that a node started since
    /// the restart has begun gets the missing rows.
    /// </summary>
    private async Task<bool> Restore(IDatabase db, RedisKey key, HashEntry[] table, long view)
    {
        var present = table.Select(e => e.Name).ToHashSet();
        var missing = lastCopy!.Where(e => !present.Contains(e.Name) && e.Name != VersionField).ToArray();
        if (table.Length > 0 && missing.Length == 0) return false;
        var restore = db.CreateTransaction();
        var newer = Math.Max(Math.Max(VersionIn(table), VersionIn(lastCopy!)), view) + 1;
        if (table.Length == 0) restore.AddCondition(Condition.KeyNotExists(key));
        else restore.AddCondition(Condition.HashEqual(key, VersionField, VersionValueIn(table)));
        _ = restore.HashSetAsync(key, missing);
        _ = restore.HashSetAsync(key, VersionField, newer);
        if (!await restore.ExecuteAsync()) return false; // someone changed it meanwhile: look again next time
        logger.LogWarning("The cluster's membership table in Redis had lost {Rows} rows (Redis restarted without its data?): wrote them back from this node's last copy", missing.Length);
        return true;
    }

    /// <summary>
    /// An active node whose row says it is still starting (a copy older than its start was restored) would count as
    /// absent to every other node, and to itself at the next read: its row is written back as active. A row that
    /// says the node is shutting down or dead is never touched; that is the cluster's word.
    /// </summary>
    private async Task<bool> RepairOwnRow(IDatabase db, RedisKey key, HashEntry[] table, long view)
    {
        if (!beenActive) return false;
        var name = self.SiloAddress.ToString();
        var row = table.FirstOrDefault(e => e.Name == name);
        if (WrittenStatus(row.Value) is not ({ } entry, var written) || written >= (int)SiloStatus.Active) return false;
        entry["Status"] = (int)SiloStatus.Active;
        var repair = db.CreateTransaction();
        repair.AddCondition(Condition.HashEqual(key, VersionField, VersionValueIn(table)));
        _ = repair.HashSetAsync(key, name, entry.ToJsonString());
        _ = repair.HashSetAsync(key, VersionField, Math.Max(VersionIn(table), view) + 1);
        if (!await repair.ExecuteAsync()) return false;
        logger.LogWarning("This node's row in the membership table said {Status} while the node is active (an old copy of the table was restored?): wrote it back as active", (SiloStatus)written);
        return true;
    }

    /// <summary>A row and the status it holds; nothing for a row that is missing or not one the guard can read.</summary>
    private static (JsonObject? Entry, int Status) WrittenStatus(RedisValue row)
    {
        if (row.IsNullOrEmpty) return (null, 0);
        try
        {
            return JsonNode.Parse((string)row!) is JsonObject entry && entry["Status"] is JsonValue status && status.TryGetValue<int>(out var value)
                ? (entry, value) : (null, 0);
        }
        catch (System.Text.Json.JsonException)
        {
            return (null, 0);
        }
    }

    private const string VersionField = "Version";
    private const string RedisSilent = "Redis does not answer";

    private static RedisValue VersionValueIn(HashEntry[] table) => table.FirstOrDefault(e => e.Name == VersionField).Value;

    private static long VersionIn(HashEntry[] table) => VersionValueIn(table).TryParse(out long version) ? version : 0;

    /// <summary>The Redis server's run id, which changes whenever it restarts.</summary>
    private static async Task<string> RunId(IDatabase db)
    {
        var info = (string?)await db.ExecuteAsync("INFO", "server") ?? "";
        var line = info.Split('\n').FirstOrDefault(l => l.StartsWith("run_id:", StringComparison.Ordinal)) ?? "";
        return line.Trim();
    }
}
