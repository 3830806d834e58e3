using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Carries an owner's moves to the other members of its room: into the lanes or outboxes of connections
/// on this node, and through the other node's mailbox otherwise. The room grain stays out of this
/// busiest path, and nothing here waits for any member's socket. A move between lanes of one node makes
/// no objects at all; one that arrived over the hub is what each partner's outbox sends, and one that
/// arrived over a lane becomes one update for all partners that need one.
/// </summary>
public sealed class MoveRelay(NodeMailbox mailbox, SessionRegistry sessions)
{
    /// <summary>A move that came over the hub.</summary>
    public void Relay(Seat seat, TransformUpdate update)
    {
        MovedEvent? moved = null;
        foreach (var route in RoutesOf(seat))
        {
            if (route.Remote) route.Peer.Mailbox.Deliver([route.Peer.ConnectionId], moved ??= new MovedEvent(update)).Ignore();
            else if (route.Local is { HasEnded: false } partner && !(partner.Lane?.Post(MoveFrame.Of(update)) ?? false))
                partner.Send(RoomProtocol.MovedMethod, update);
        }
    }

    /// <summary>A move that came over a lane.</summary>
    public void Relay(Seat seat, in MoveFrame move)
    {
        TransformUpdate? update = null;
        MovedEvent? moved = null;
        foreach (var route in RoutesOf(seat))
        {
            if (route.Remote)
                route.Peer.Mailbox.Deliver([route.Peer.ConnectionId], moved ??= new MovedEvent(update ??= move.ToUpdate())).Ignore();
            else if (route.Local is { HasEnded: false } partner && !(partner.Lane?.Post(move) ?? false))
                partner.Send(RoomProtocol.MovedMethod, update ??= move.ToUpdate());
        }
    }

    // A session is never replaced under its connection id, and one that ends says so: the route found once
    // stays right for as long as the peer list does.
    private PeerRoute[] RoutesOf(Seat seat)
    {
        if (seat.Routes is { } known) return known;
        var routes = new PeerRoute[seat.Peers.Length];
        for (var i = 0; i < routes.Length; i++)
        {
            var peer = seat.Peers[i];
            var remote = peer.NodeId != mailbox.NodeId;
            routes[i] = new PeerRoute(peer, remote, remote ? null : sessions.Find(peer.ConnectionId));
        }
        seat.Routes = routes;
        return routes;
    }
}
