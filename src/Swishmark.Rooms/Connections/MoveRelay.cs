using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Carries an owner's moves to the other members of its room: into the outboxes of connections on this
/// node, and through the other node's mailbox otherwise. The room grain stays out of this busiest path,
/// and nothing here waits for any member's socket.
/// </summary>
public sealed class MoveRelay(NodeMailbox mailbox)
{
    public void Relay(Seat seat, TransformUpdate update)
    {
        var peers = seat.Peers;
        if (peers.Length == 0) return;
        var moved = new MovedEvent(update);
        List<string>? local = null;
        foreach (var peer in peers)
        {
            if (peer.NodeId == mailbox.NodeId) (local ??= new List<string>(peers.Length)).Add(peer.ConnectionId);
            else peer.Mailbox.Deliver([peer.ConnectionId], moved).Ignore();
        }
        if (local is not null) mailbox.SendLocal(local, moved);
    }
}
