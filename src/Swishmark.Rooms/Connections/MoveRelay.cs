using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Carries an owner's moves to the other members of its room: into the outboxes of connections on this
/// node, and through the other node's mailbox otherwise. The room grain stays out of this busiest path,
/// and nothing here waits for any member's socket. A move between members of one node makes no objects
/// of its own: the update the hub read is what each partner's outbox sends.
/// </summary>
public sealed class MoveRelay(NodeMailbox mailbox)
{
    public void Relay(Seat seat, TransformUpdate update)
    {
        var peers = seat.Peers;
        MovedEvent? moved = null;
        foreach (var peer in peers)
        {
            if (peer.NodeId == mailbox.NodeId) mailbox.SendLocal(peer.ConnectionId, RoomProtocol.MovedMethod, update);
            else peer.Mailbox.Deliver([peer.ConnectionId], moved ??= new MovedEvent(update)).Ignore();
        }
    }
}
