using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Carries an owner's moves to the other members of its room: straight to connections on this node,
/// and through the other node's mailbox otherwise. The room grain stays out of this busiest path.
/// </summary>
public sealed class MoveRelay(NodeMailbox mailbox)
{
    public Task Relay(Seat seat, TransformUpdate update)
    {
        var peers = seat.Peers;
        if (peers.Length == 0) return Task.CompletedTask;
        var moved = new MovedEvent(update);
        List<string>? local = null;
        foreach (var peer in peers)
        {
            if (peer.NodeId == mailbox.NodeId) (local ??= new List<string>(peers.Length)).Add(peer.ConnectionId);
            else peer.Mailbox.Deliver([peer.ConnectionId], moved).Ignore();
        }
        return local is null ? Task.CompletedTask : mailbox.SendLocal(local, moved);
    }
}
