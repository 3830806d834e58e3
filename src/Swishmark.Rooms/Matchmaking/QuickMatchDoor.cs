using System.Collections.Concurrent;
using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Matchmaking;

/// <summary>
/// This node's side of quick match: puts its connections into the queue grain of their region and style,
/// takes them out when they cancel or drop, and when a queue pairs one of them seats it in the room made
/// for it and tells its game. Its grain reference is made once, when first needed, after the silo has started.
/// </summary>
public sealed class QuickMatchDoor(SessionRegistry sessions, NodeMailbox mailbox, RequestChecks checks, IGrainFactory grains)
{
    // Orleans holds observers weakly: the forwarder must be kept here.
    private readonly Forwarder forwarder = new();
    private readonly ConcurrentDictionary<string, string> waiting = new();
    private IQuickMatchMailbox? reference;

    public bool IsWaiting(string connectionId) => waiting.ContainsKey(connectionId);

    /// <summary>Puts the session into its queue once <paramref name="doorChecks"/> (the hub's, as for a room attempt) let it through.</summary>
    public async Task<OperationReply> Enter(ClientSession? session, string connectionId, QuickMatchRequest? request, Func<OperationReply?> doorChecks)
    {
        if (request is null || !QuickMatchProtocol.IsKind(request.Kind))
            return RoomErrors.Reply(RoomErrors.InvalidRequest, $"Quick match needs a style: \"{QuickMatchProtocol.Free}\" or \"{QuickMatchProtocol.Aimed}\".");
        if (checks.Options(request.Options) is { } badOptions) return badOptions;
        if (request.Options.MaxPlayers != 2) return RoomErrors.Reply(RoomErrors.InvalidRequest, "A quick match is for two players.");
        if (doorChecks() is { } refused) return refused;
        var key = QueueKeys.Of(session!.Region, request.Kind);
        if (!waiting.TryAdd(connectionId, key))
            return RoomErrors.Reply(QuickMatchErrors.AlreadyWaiting, "This connection is already waiting for an opponent.");
        forwarder.Bind(this);
        var member = mailbox.AddressOf(connectionId) with { PlayerName = session.PlayerName };
        var ticket = new QueueTicket(member, session.UserId, session.PlayerName, request.Options, Reference, session.RemoteAddress);
        OperationReply reply;
        try
        {
            reply = await grains.GetGrain<IQuickMatchGrain>(key).Enter(ticket);
        }
        catch
        {
            waiting.TryRemove(new KeyValuePair<string, string>(connectionId, key));
            throw;
        }
        // Refused: not waiting. (A pairing during the call has taken it out already.)
        if (!reply.Succeeded) waiting.TryRemove(new KeyValuePair<string, string>(connectionId, key));
        // The connection dropped while the queue answered: nobody else will take it out.
        else if (sessions.Find(connectionId) != session) await Leave(connectionId);
        return reply;
    }

    /// <summary>Takes the connection out of its queue; says whether it was still waiting there.</summary>
    public async Task<bool> Leave(string connectionId)
    {
        if (!waiting.TryRemove(connectionId, out var key)) return false;
        return await grains.GetGrain<IQuickMatchGrain>(key).Leave(connectionId);
    }

    private IQuickMatchMailbox Reference =>
        LazyInitializer.EnsureInitialized(ref reference, () => grains.CreateObjectReference<IQuickMatchMailbox>(forwarder));

    private async Task OnMatched(string connectionId, string roomKey, JoinResult seat)
    {
        waiting.TryRemove(connectionId, out _);
        var grain = grains.GetGrain<IRoomGrain>(roomKey);
        if (sessions.Find(connectionId) is not { } session || seat.Room is null)
        {
            // Dropped at the moment of pairing: out of the room at once, as a drop from any room.
            await grain.Leave(connectionId);
            return;
        }
        session.Sit(new Seat(roomKey, grain, seat.Room.LocalActor, seat.Peers));
        session.Send(QuickMatchProtocol.MatchedMethod, seat.Room);
        // The connection may have dropped while it was being seated; then nobody else will leave for it.
        if (sessions.Find(connectionId) != session) await grain.Leave(connectionId);
    }

    private Task OnEnded(string connectionId, int code, string message)
    {
        waiting.TryRemove(connectionId, out _);
        sessions.Find(connectionId)?.Send(QuickMatchProtocol.EndedMethod, new QuickMatchEnded(code, message));
        return Task.CompletedTask;
    }

    // The object the queues call. Kept apart so the references they hold point at exactly this.
    private sealed class Forwarder : IQuickMatchMailbox
    {
        private QuickMatchDoor? door;

        public void Bind(QuickMatchDoor owner) => door ??= owner;

        public Task Matched(string connectionId, string roomKey, JoinResult seat) => door!.OnMatched(connectionId, roomKey, seat);

        public Task Ended(string connectionId, int code, string message) => door!.OnEnded(connectionId, code, message);
    }
}
