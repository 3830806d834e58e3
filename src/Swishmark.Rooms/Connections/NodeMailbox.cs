using Orleans.Runtime;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// This node's mailbox for room grains anywhere in the cluster: hands their events to the connections it
/// holds, each through the connection's own outbox, so a delivery never waits for any client's socket.
/// Its grain reference is made once, when first needed, after the silo has started.
/// </summary>
public sealed class NodeMailbox(SessionRegistry sessions, IGrainFactory grains, ILocalSiloDetails silo)
{
    // Orleans holds observers weakly: the forwarder must be kept here, or deliveries stop after a collection.
    private readonly Forwarder forwarder = new(sessions);
    private INodeMailbox? reference;

    public string NodeId { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The silo of this node, by which the others tell whether it is still alive.</summary>
    public SiloAddress Silo => silo.SiloAddress;

    public MemberAddress AddressOf(string connectionId) =>
        new(connectionId, NodeId, LazyInitializer.EnsureInitialized(ref reference, () => grains.CreateObjectReference<INodeMailbox>(forwarder)))
        {
            Silo = silo.SiloAddress,
        };

    /// <summary>Queues an event for connections of this node, without a trip through Orleans.</summary>
    public void SendLocal(IReadOnlyList<string> connectionIds, RoomEvent roomEvent) => Forwarder.Post(sessions, connectionIds, roomEvent);

    /// <summary>Queues one message for one connection of this node.</summary>
    public void SendLocal(string connectionId, string method, object payload) => sessions.Find(connectionId)?.Send(method, payload);

    // The object the grains call. Kept apart so the references the grains hold point at exactly this.
    private sealed class Forwarder(SessionRegistry sessions) : INodeMailbox
    {
        public Task Deliver(string[] connectionIds, RoomEvent roomEvent)
        {
            Post(sessions, connectionIds, roomEvent);
            return Task.CompletedTask;
        }

        public Task UpdatePeers(string connectionId, string roomKey, MemberAddress[] peers)
        {
            sessions.Find(connectionId)?.UpdatePeers(roomKey, peers);
            return Task.CompletedTask;
        }

        public Task Replaced(string connectionId, string roomKey)
        {
            // The same player came back on another connection: this one is left over, so it goes.
            if (sessions.Find(connectionId) is { } session && session.Seat?.RoomKey == roomKey)
            {
                session.Sit(null);
                session.Drop();
            }
            return Task.CompletedTask;
        }

        public Task<bool> Seats(string connectionId, string roomKey) =>
            Task.FromResult(sessions.Find(connectionId) is { HasEnded: false } session && session.Seat?.RoomKey == roomKey);

        public static void Post(SessionRegistry sessions, IReadOnlyList<string> connectionIds, RoomEvent roomEvent)
        {
            for (var i = 0; i < connectionIds.Count; i++)
            {
                if (sessions.Find(connectionIds[i]) is not { } session) continue;
                // A move from another node goes the way this node's own moves go to the member: its lane if it has one.
                if (roomEvent is MovedEvent moved && session.Lane is { } lane && lane.Post(MoveFrame.Of(moved.Update))) continue;
                session.Send(roomEvent.ClientMethod, roomEvent.ClientPayload);
            }
        }
    }
}
