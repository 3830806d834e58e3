using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

// Quick match at the hub. A wait may end in a room being made, so it passes the same doors as creating
// one: said hello, not in a room, the connection's rate of room attempts and its address's rate of room
// creations. The room made for a pair counts against the creator's address in the node's totals, as
// any room does. Then the node's quick-match door does the rest.
public sealed partial class RoomHub
{
    private static readonly OperationReply StillWaiting =
        RoomErrors.Reply(QuickMatchErrors.WaitingForMatch, "Leave the quick match first: this connection is waiting for an opponent.");

    public async Task<OperationReply> EnterQuickMatch(QuickMatchRequest? request)
    {
        var session = Session;
        try
        {
            return Refused("EnterQuickMatch", await quickMatches.Enter(session, Context.ConnectionId, request, () =>
                session is null ? NotConnected
                : session.Seat is not null ? AlreadyInRoom
                : !session.RoomAttempts.TryTake() ? TooFast
                : !addresses.MayCreateRoom(session.RemoteAddress)
                    ? RoomErrors.Reply(RoomErrors.TooManyRequests, "Your network address asks for matches too fast: wait a moment and try again.")
                : null));
        }
        catch (Exception e) when (IsClusterChange(e))
        {
            return Refused("EnterQuickMatch", TryAgain);
        }
    }

    /// <summary>Code 0 when the connection was taken out of its queue; <see cref="RoomErrors.NotInRoom"/> when it was not waiting (any more).</summary>
    public async Task<OperationReply> LeaveQuickMatch()
    {
        try
        {
            return await quickMatches.Leave(Context.ConnectionId)
                ? OperationReply.Ok
                : RoomErrors.Reply(RoomErrors.NotInRoom, "This connection is not waiting for an opponent.");
        }
        catch (Exception e) when (IsClusterChange(e))
        {
            return Refused("LeaveQuickMatch", TryAgain);
        }
    }

    private async Task LeaveQueueQuietly(string connectionId)
    {
        try
        {
            await quickMatches.Leave(connectionId);
        }
        catch (Exception e) when (IsClusterChange(e))
        {
            // The queue's node is gone: the queue lets the wait run out.
        }
    }
}
