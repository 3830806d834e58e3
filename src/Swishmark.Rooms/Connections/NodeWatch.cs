using Orleans.Runtime;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Follows the cluster's view of its nodes. When a node is declared dead, every connection of this node
/// that shares a room with a member of the dead node hears "player left" (inactive) for it at once, and
/// stops relaying moves to it; the room grain, wherever it lives, lets the member go the same way.
/// </summary>
public sealed class NodeWatch(IClusterMembershipService membership, SessionRegistry sessions, ILocalSiloDetails self, ILogger<NodeWatch> logger)
    : BackgroundService
{
    private readonly HashSet<SiloAddress> handled = new();

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stopping))
            {
                foreach (var (silo, entry) in snapshot.Members)
                    if (entry.Status == SiloStatus.Dead && !silo.Equals(self.SiloAddress) && handled.Add(silo)) NodeLost(silo);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private void NodeLost(SiloAddress silo)
    {
        var told = 0;
        foreach (var session in sessions.All)
        {
            var gone = session.RemovePeers(p => silo.Equals(p.Silo));
            if (gone.Length == 0 || session.Seat is not { } seat) continue;
            var count = 1 + seat.Peers.Length;
            foreach (var peer in gone) session.Send(RoomProtocol.PlayerLeftMethod, new PlayerLeftEvent(new PlayerInfo(peer.Actor, true), count));
            told++;
        }
        logger.LogWarning("Node {Silo} was lost; {Count} connection(s) here were told their partners left", silo, told);
    }
}
