using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using StackExchange.Redis;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// What is checked before a node touches its cluster, so that a node that cannot work stops at once, with one
/// line that says why, and leaves the others alone: a port another program holds, and (in Redis mode) a silo
/// address that a live node of the cluster already has. Orleans itself would let a second node take a live
/// node's address and declare the live one dead, so the check must come first.
/// </summary>
public static class StartChecks
{
    private static readonly TimeSpan probeLimit = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan redisLimit = TimeSpan.FromSeconds(5);

    /// <summary>Throws <see cref="RoomServerStartException"/> naming the first port the node could not listen on.</summary>
    public static void PortsAreFree(RoomServerSettings settings, ListenPlan listening)
    {
        foreach (var (endpoint, given) in listening.FixedPorts())
            MayListen(endpoint, $"port {endpoint.Port} ({given})");
        if (settings.Cluster.SiloPort != 0)
            MayListen(new IPEndPoint(SiloListenAddress(settings.Cluster), settings.Cluster.SiloPort), $"silo port {settings.Cluster.SiloPort}");
    }

    /// <summary>The address the silo listens on: loopback for a cluster of one machine, the advertised address in Redis mode.</summary>
    public static IPAddress SiloListenAddress(RoomServerSettings.ClusterSection cluster) =>
        cluster.IsRedis ? IPAddress.Parse(cluster.AdvertisedAddress) : IPAddress.Loopback;

    private static void MayListen(IPEndPoint endpoint, string what)
    {
        // A plain bind, as Kestrel's: it fails on a port that another socket listens on (even one shared for reuse,
        // as the silo's own listener is), not on connections of an earlier run still closing. A port found taken is
        // tried again a moment later: what held it may have been the same brief check by a node starting beside
        // this one (two copies of the game going online at once), which is gone by then.
        for (var attempt = 1; ; attempt++)
        {
            var taken = Bind(endpoint);
            if (taken is null) return;
            if (taken.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt < 3)
            {
                Thread.Sleep(25);
                continue;
            }
            throw Refusal(endpoint, what, taken);
        }
    }

    private static SocketException? Bind(IPEndPoint endpoint)
    {
        var listener = new TcpListener(endpoint);
        try
        {
            listener.Start();
            return null;
        }
        catch (SocketException e)
        {
            return e;
        }
        finally
        {
            listener.Stop();
        }
    }

    private static RoomServerStartException Refusal(IPEndPoint endpoint, string what, SocketException e) =>
        new(e.SocketErrorCode switch
        {
            SocketError.AddressAlreadyInUse => $"{what} on {endpoint.Address} is already in use by another program.",
            SocketError.AccessDenied => $"{what} on {endpoint.Address} may not be used by this user (ports below 1024 need privileges).",
            SocketError.AddressNotAvailable => $"{what}: {endpoint.Address} is not an address of this machine.",
            _ => $"{what} on {endpoint.Address} cannot be listened on: {e.Message}",
        });

    /// <summary>
    /// In Redis mode, throws <see cref="RoomServerStartException"/> when the membership table holds a node at this
    /// node's silo address that is not dead and answers there. A row whose node does not answer is one that crashed:
    /// a node started again at its address takes its place, as Orleans means it to.
    /// </summary>
    public static async Task NotALiveMember(RoomServerSettings.ClusterSection cluster, CancellationToken cancellation)
    {
        if (!cluster.IsRedis) return;
        var options = ConfigurationOptions.Parse(cluster.Redis);
        options.ConnectTimeout = (int)redisLimit.TotalMilliseconds;
        HashEntry[] rows;
        try
        {
            await using var redis = await ConnectionMultiplexer.ConnectAsync(options);
            rows = await redis.GetDatabase().HashGetAllAsync(MembershipTableGuard.KeyOf(cluster)).WaitAsync(redisLimit, cancellation);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return; // Redis does not answer: joining fails anyway, and says so
        }
        var self = new IPEndPoint(IPAddress.Parse(cluster.AdvertisedAddress), cluster.SiloPort);
        foreach (var row in rows)
        {
            if (LiveEndpoint(row.Value) is not { } endpoint || !endpoint.Equals(self)) continue;
            if (await Answers(endpoint, cancellation))
                throw new RoomServerStartException(
                    $"silo port {cluster.SiloPort}: {endpoint} is already a live node of cluster {cluster.ClusterId} (it answers there); give this node a port of its own.");
        }
    }

    /// <summary>The silo endpoint of a membership row whose node is not dead; null for a dead one or a row the check cannot read.</summary>
    private static IPEndPoint? LiveEndpoint(RedisValue row)
    {
        const int dead = 6; // SiloStatus.Dead
        try
        {
            if (row.IsNullOrEmpty || JsonNode.Parse((string)row!) is not JsonObject entry) return null;
            if (entry["Status"] is not JsonValue status || !status.TryGetValue<int>(out var value) || value == dead) return null;
            var address = entry["SiloAddress"]?["SiloAddress"]?.GetValue<string>();
            return address is null ? null : SiloAddress.FromParsableString(address).Endpoint;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return null;
        }
    }

    private static async Task<bool> Answers(IPEndPoint endpoint, CancellationToken cancellation)
    {
        using var client = new TcpClient(endpoint.AddressFamily);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(probeLimit);
        try
        {
            await client.ConnectAsync(endpoint, limit.Token);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException && !cancellation.IsCancellationRequested)
        {
            return false;
        }
    }
}

/// <summary>A node that could not start for a reason outside its settings (a port in use, a live node at its address), in one line.</summary>
public sealed class RoomServerStartException(string message) : IOException(message);
