using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

// Quick match at the hub: the same door rules as entering a room (said hello, not in a room, the room
// attempts' rate), then the node's quick-match door does the rest.
public sealed partial class RoomHub
{
    private static readonly OperationReply StillWaiting =
        RoomErrors.Reply(QuickMatchErrors.WaitingForMatch, "Leave the quick match first: this connection is waiting for an opponent.");

    public Task<OperationReply> EnterQuickMatch(QuickMatchRequest? request)
    {
        var session = Session;
        return quickMatches.Enter(session, Context.ConnectionId, request, () =>
            session is null ? NotConnected
            : !session.RoomAttempts.TryTake() ? TooFast
            : session.Seat is not null ? AlreadyInRoom
            : null);
    }

    /// <summary>Code 0 when the connection was taken out of its queue; <see cref="RoomErrors.NotInRoom"/> when it was not waiting (any more).</summary>
    public async Task<OperationReply> LeaveQuickMatch() =>
        await quickMatches.Leave(Context.ConnectionId)
            ? OperationReply.Ok
            : RoomErrors.Reply(RoomErrors.NotInRoom, "This connection is not waiting for an opponent.");
}
