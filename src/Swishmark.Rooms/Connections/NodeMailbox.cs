using Microsoft.AspNetCore.SignalR;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// This node's mailbox for room grains anywhere in the cluster: hands their events to the connections it
/// holds. Its grain reference is made once, when first needed, after the silo has started.
/// </summary>
public sealed class NodeMailbox(IHubContext<RoomHub> hub, SessionRegistry sessions, IGrainFactory grains)
{
    // Orleans holds observers weakly: the forwarder must be kept here, or deliveries stop after a collection.
    private readonly Forwarder forwarder = new(hub, sessions);
    private INodeMailbox? reference;

    public string NodeId { get; } = Guid.NewGuid().ToString("N");

    public MemberAddress AddressOf(string connectionId) =>
        new(connectionId, NodeId, LazyInitializer.EnsureInitialized(ref reference, () => grains.CreateObjectReference<INodeMailbox>(forwarder)));

    /// <summary>Sends an event to connections of this node, without a trip through Orleans.</summary>
    public Task SendLocal(IReadOnlyList<string> connectionIds, RoomEvent roomEvent) =>
        Forwarder.Send(hub, connectionIds, roomEvent);

    // The object the grains call. Kept apart so the references the grains hold point at exactly this.
    private sealed class Forwarder(IHubContext<RoomHub> hub, SessionRegistry sessions) : INodeMailbox
    {
        public Task Deliver(string[] connectionIds, RoomEvent roomEvent) => Send(hub, connectionIds, roomEvent);

        public Task UpdatePeers(string connectionId, string roomKey, MemberAddress[] peers)
        {
            sessions.Find(connectionId)?.UpdatePeers(roomKey, peers);
            return Task.CompletedTask;
        }

        public static Task Send(IHubContext<RoomHub> hub, IReadOnlyList<string> connectionIds, RoomEvent roomEvent)
        {
            var clients = connectionIds.Count == 1 ? hub.Clients.Client(connectionIds[0]) : hub.Clients.Clients(connectionIds);
            return clients.SendAsync(roomEvent.ClientMethod, roomEvent.ClientPayload);
        }
    }
}
