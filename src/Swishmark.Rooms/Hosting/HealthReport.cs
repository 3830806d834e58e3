using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// What the node's health endpoint says to whoever runs the server: whether it serves, and how loaded
/// it is. Not ready while this node is not an active member of its cluster, while the cluster's
/// membership table cannot be read (Redis mode), or while memory is past its budget. The bytes allocated
/// since the node started let a load test tell what each message costs in garbage.
/// </summary>
public sealed record HealthReport(
    bool Ready,
    string State,
    int Nodes,
    int Connections,
    int Members,
    int Rooms,
    int QueueDepth,
    int DeepestQueue,
    long MemoryMegabytes,
    long AllocatedBytes)
{
    public const string Path = "/health";

    public static HealthReport Of(IServiceProvider services)
    {
        var sessions = services.GetRequiredService<SessionRegistry>();
        var census = services.GetRequiredService<RoomCensus>();
        var membership = services.GetRequiredService<IClusterMembershipService>().CurrentSnapshot;
        var self = services.GetRequiredService<ILocalSiloDetails>().SiloAddress;
        var guard = services.GetService<MembershipTableGuard>();

        int connections = 0, members = 0, depth = 0, deepest = 0;
        foreach (var session in sessions.All)
        {
            connections++;
            if (session.Seat is not null) members++;
            var d = session.Outbox.Depth + (session.Lane?.Depth ?? 0);
            depth += d;
            deepest = Math.Max(deepest, d);
        }
        var state = membership.GetSiloStatus(self) != SiloStatus.Active ? "this node is not an active member of its cluster"
            : guard is { Healthy: false } ? guard.State
            : census.OverMemoryBudget ? "memory is past its budget: no new rooms"
            : "ok";
        return new HealthReport(state == "ok", state, membership.Members.Values.Count(m => m.Status == SiloStatus.Active),
            connections, members, census.Rooms, depth, deepest, RoomCensus.MemoryInUse / (1024 * 1024),
            GC.GetTotalAllocatedBytes());
    }
}
