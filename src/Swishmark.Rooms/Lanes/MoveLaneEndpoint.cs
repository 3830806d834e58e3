using System.Net.WebSockets;
using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Lanes;

/// <summary>
/// The move lane's door and its reading side: takes the socket, checks its ticket, then reads one move
/// frame after another, checks each as the hub checks a move, and hands it to the relay. It never waits
/// for anyone else's socket: partners get the move through their own lanes' or outboxes' queues.
/// A refused move is reported over the hub and the lane stays; a malformed frame ends the lane (only
/// the lane: the member and its hub connection stay).
/// </summary>
public sealed class MoveLaneEndpoint(SessionRegistry sessions, LaneTicketBook tickets, RequestChecks checks, MoveRelay relay,
    RefusalLog refusals, AddressLimits addresses, RoomServerSettings settings)
{
    /// <summary>How long an opened socket has to send its ticket.</summary>
    private static readonly TimeSpan helloLimit = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan closeLimit = TimeSpan.FromSeconds(2);

    public const string NotBinary = "Moves are binary frames.";
    public static readonly string WrongSize = $"A move is one binary frame of exactly {MoveFrame.Size} bytes.";
    public static readonly string BadHello = $"The lane's first frame is its hello: the ticket and the actor, {LaneHello.Size} bytes.";
    public const string UnknownTicket = "This lane ticket is not known or was used already: ask the hub for a new one.";
    public const string ExpiredTicket = "This lane ticket has expired: ask the hub for a new one.";
    public const string OtherMembersTicket = "This lane ticket was given to another member.";
    public const string SeatGone = "This lane ticket's seat is no longer held: ask again from the room.";
    public const string TooManyWaiting = "Your network address holds as many connections as it may: close some first.";

    public async Task Handle(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        // Until it shows its ticket a lane is no one's, so it counts among its address's connections: an address
        // cannot hold more sockets waiting here than it may hold connections. Turned away before the upgrade.
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (!addresses.TryHold(address))
        {
            refusals.Refused(address, "(move lane)", "a move lane", RoomErrors.Reply(RoomErrors.TooManyConnections, TooManyWaiting));
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            return;
        }
        var held = true;
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[64];
            var admitted = await AdmitAsync(socket, buffer, address);
            addresses.Release(address); // let in, it is its member's; turned away, it is gone
            held = false;
            if (admitted is not { } let) return;
            var (session, lane) = let;
            try
            {
                await ReadMovesAsync(socket, buffer, session, lane);
            }
            finally
            {
                session.DetachLane(lane);
                lane.Close(WebSocketCloseStatus.NormalClosure, "");
                await lane.Sender;
            }
        }
        finally
        {
            if (held) addresses.Release(address);
        }
    }

    private async Task<(ClientSession, MemberLane)?> AdmitAsync(WebSocket socket, byte[] buffer, string address)
    {
        ValueWebSocketReceiveResult first;
        try
        {
            using var limit = new CancellationTokenSource(helloLimit);
            first = await socket.ReceiveAsync(buffer.AsMemory(), limit.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            socket.Abort();
            return null;
        }
        if (first.MessageType == WebSocketMessageType.Close) return null;
        if (first.MessageType != WebSocketMessageType.Binary || !first.EndOfMessage
            || !LaneHello.TryRead(buffer.AsSpan(0, first.Count), out var ticket, out var actor))
            return await Refuse(socket, WebSocketCloseStatus.PolicyViolation, BadHello, address);

        var problem = tickets.Redeem(ticket, actor, out var holder);
        var session = holder is null ? null : sessions.Find(holder.ConnectionId);
        if (problem == TicketProblem.None && (session is null || session.SeatNumber != holder!.SeatNumber || session.Seat is null))
            problem = TicketProblem.SeatGone;
        if (problem != TicketProblem.None)
            return await Refuse(socket, WebSocketCloseStatus.PolicyViolation, problem switch
            {
                TicketProblem.Expired => ExpiredTicket,
                TicketProblem.OtherMember => OtherMembersTicket,
                TicketProblem.SeatGone => SeatGone,
                _ => UnknownTicket,
            }, address);

        var lane = new MemberLane(socket, holder!.SeatNumber, settings.Limits.MaxQueuedMessagesPerMember,
            TimeSpan.FromSeconds(settings.Limits.SendStallSeconds), session!.Dropped);
        if (session.AttachLane(lane)) return (session, lane);
        await lane.Sender;
        return null;
    }

    private async Task<(ClientSession, MemberLane)?> Refuse(WebSocket socket, WebSocketCloseStatus status, string reason, string address)
    {
        refusals.Refused(address, "(move lane)", "a move lane", RoomErrors.Reply(RoomErrors.InvalidRequest, reason));
        try
        {
            using var limit = new CancellationTokenSource(closeLimit);
            await socket.CloseAsync(status, reason, limit.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            socket.Abort();
        }
        return null;
    }

    private async Task ReadMovesAsync(WebSocket socket, byte[] buffer, ClientSession session, MemberLane lane)
    {
        try
        {
            while (true)
            {
                var received = await socket.ReceiveAsync(buffer.AsMemory(), CancellationToken.None);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    lane.Close(WebSocketCloseStatus.NormalClosure, "");
                    return;
                }
                if (lane.IsClosed) continue; // the server is ending the lane: only the client's answering close matters now
                if (received.MessageType != WebSocketMessageType.Binary)
                {
                    Malformed(session, lane, WebSocketCloseStatus.InvalidMessageType, NotBinary);
                    continue;
                }
                if (!received.EndOfMessage || !MoveFrame.TryRead(buffer.AsSpan(0, received.Count), out var move))
                {
                    Malformed(session, lane, WebSocketCloseStatus.PolicyViolation, WrongSize);
                    continue;
                }
                if (session.Seat is not { } seat || session.SeatNumber != lane.SeatNumber) continue; // left: the lane is closing
                if (checks.Move(session, move.Id, move.X, move.Y, move.Rotation, move.Time) is { } refused)
                    session.RefuseMove(refused, refusals);
                else relay.Relay(seat, move);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went, or the socket was cut: the lane ends with it.
        }
    }

    private void Malformed(ClientSession session, MemberLane lane, WebSocketCloseStatus status, string reason)
    {
        refusals.Refused(session.RemoteAddress, session.ConnectionId, "a move lane", RoomErrors.Reply(RoomErrors.InvalidRequest, reason));
        session.DetachLane(lane);
        lane.Close(status, reason);
    }
}
