using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// The game's door into the room service. It trusts nothing a client sends: every request is checked,
/// rated and tied to the caller's own connection, so a client can only act in the room it sits in.
/// Everything sent to a client goes through its own outbox, never straight to its socket.
/// </summary>
public sealed partial class RoomHub(
    SessionRegistry sessions,
    NodeMailbox mailbox,
    MoveRelay relay,
    RequestChecks checks,
    AddressLimits addresses,
    RefusalLog refusals,
    RoomNameGuard guesses,
    IHubContext<RoomHub> hubContext,
    IGrainFactory grains,
    IOptions<RoomServerSettings> settings,
    TimeProvider clock,
    Matchmaking.QuickMatchDoor quickMatches,
    Lanes.LaneTicketBook tickets,
    IHostApplicationLifetime lifetime) : Hub
{
    private static readonly OperationReply NotConnected =
        RoomErrors.Reply(RoomErrors.NotConnected, "Say hello first: the connection has no region and player yet.");
    private static readonly OperationReply NotInRoom = RoomErrors.Reply(RoomErrors.NotInRoom, "You are not in a room.");
    private static readonly OperationReply AlreadyInRoom = RoomErrors.Reply(RoomErrors.AlreadyInRoom, "Leave the current room first.");
    private static readonly OperationReply TooFast = RoomErrors.Reply(RoomErrors.TooManyRequests, "Too many requests: slow down and try again.");
    private static readonly OperationReply TryAgain =
        RoomErrors.Reply(RoomErrors.TryAgain, "The room service is changing over (a server joined or was lost): try again in a moment.");
    private const string RefusedItem = "refused";
    private const string AddressItem = "address";

    /// <summary>How long a refused connection stays open for its hello to be answered.</summary>
    private static readonly TimeSpan refusedConnectionGrace = TimeSpan.FromSeconds(2);

    private ClientSession? Session => sessions.Find(Context.ConnectionId);

    private string Address => Context.Items[AddressItem] as string ?? "unknown";

    public override Task OnConnectedAsync()
    {
        var address = Context.GetHttpContext()?.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        Context.Items[AddressItem] = address;
        if (addresses.Connect(address) is { } refused)
        {
            // Kept open a moment so its hello hears why, then closed whatever it does.
            Context.Items[RefusedItem] = refused;
            refusals.Refused(address, Context.ConnectionId, "a connection", refused);
            var context = Context;
            _ = Task.Delay(refusedConnectionGrace).ContinueWith(_ => context.Abort(), TaskScheduler.Default);
        }
        else CloseWithoutHello(address);
        return base.OnConnectedAsync();
    }

    /// <summary>A connection that has not said hello by the deadline is closed: it holds a socket and serves no one.</summary>
    private void CloseWithoutHello(string address)
    {
        var context = Context;
        var limit = settings.Value.Limits.HelloTimeoutSeconds;
        var (registry, log) = (sessions, refusals);
        _ = Task.Delay(TimeSpan.FromSeconds(limit), clock, context.ConnectionAborted).ContinueWith(waited =>
        {
            if (waited.IsCanceled || registry.Find(context.ConnectionId) is not null) return;
            log.Dropped(address, context.ConnectionId, $"it said no hello within {limit} s");
            context.Abort();
        }, TaskScheduler.Default);
    }

    public HelloReply Hello(HelloRequest? request)
    {
        var refused = Context.Items[RefusedItem] as OperationReply
                      ?? checks.Hello(request)
                      ?? (Session is not null ? RoomErrors.Reply(RoomErrors.InvalidRequest, "This connection has said hello already.") : null);
        if (refused is not null)
        {
            Refused("hello", refused);
            return new HelloReply(refused.Code, refused.Message, "");
        }
        var region = request!.Region.Length == 0 ? settings.Value.Server.DefaultRegion : request.Region;
        sessions.Add(new ClientSession(Context, Address, region, request.UserId, settings.Value.Limits, clock,
            hubContext.Clients.Client(Context.ConnectionId), Dropped) { PlayerName = request.PlayerName ?? "" });
        return new HelloReply(0, "", region);
    }

    private void Dropped(ClientSession session, DeliveryFailure failure)
    {
        refusals.Dropped(session.RemoteAddress, session.ConnectionId, failure == DeliveryFailure.QueueOverflow
            ? $"it reads too slowly ({settings.Value.Limits.MaxQueuedMessagesPerMember} messages waiting for it)"
            : $"one message took longer than {settings.Value.Limits.SendStallSeconds} s to send");
        // It leaves its room now, as a member who dropped, rather than when its connection has finished closing.
        if (session.Seat is { } seat)
        {
            session.Sit(null);
            _ = LeaveQuietly(seat.Grain, session.ConnectionId);
        }
        session.Drop();
    }

    public OperationReply JoinLobby()
    {
        if (Session is not { } session) return NotConnected;
        session.InLobby = true;
        return OperationReply.Ok;
    }

    public Task<RoomReply> CreateRoom(CreateRoomRequest? request) =>
        EnterRoom("CreateRoom", request?.Name, RoomErrors.NameTaken, (grain, address, session) =>
            checks.Options(request!.Options) is { } refused ? Task.FromResult(JoinResult.Failed(refused.Code, refused.Message))
            : !addresses.MayCreateRoom(session.RemoteAddress)
                ? Task.FromResult(JoinResult.Failed(RoomErrors.TooManyRequests, "Your network address creates rooms too fast: wait a moment and try again."))
            : grain.Create(address, session.UserId, request.Options, session.RemoteAddress));

    public Task<RoomReply> JoinRoom(JoinRoomRequest? request) =>
        EnterRoom("JoinRoom", request?.Name, RoomErrors.RoomNotFound, (grain, address, session) => grain.Join(address, session.UserId, request!.RejoinToken));

    /// <param name="missed">Besides a full room, the answer that tells of a name guessed wrong (see <see cref="RoomNameGuard"/>).</param>
    private async Task<RoomReply> EnterRoom(string operation, string? name, int missed, Func<IRoomGrain, MemberAddress, ClientSession, Task<JoinResult>> enter)
    {
        var session = Session;
        var refused = session is null ? NotConnected
            : !session.RoomAttempts.TryTake() ? TooFast
            : checks.RoomName(name) is { } badName ? badName
            : session.Seat is not null ? AlreadyInRoom
            : quickMatches.IsWaiting(Context.ConnectionId) ? StillWaiting
            : null;
        if (refused is not null) return Refused(operation, refused).AsRoomReply();
        // Logged by the guard, once a minute for the address, rather than once for each attempt.
        if (await guesses.BeginAsync(session!.RemoteAddress) is { } waiting) return waiting.AsRoomReply();

        var key = RoomKeys.Of(session.Region, name!);
        var grain = grains.GetGrain<IRoomGrain>(key);
        JoinResult? result = null;
        try
        {
            result = await enter(grain, mailbox.AddressOf(Context.ConnectionId) with { PlayerName = session.PlayerName }, session);
        }
        catch (Exception e) when (IsClusterChange(e))
        {
            return Refused(operation, TryAgain).AsRoomReply();
        }
        finally
        {
            guesses.End(session.RemoteAddress, failed: result is { Room: null } && (result.Code == missed || result.Code == RoomErrors.RoomFull));
        }
        if (result.Room is null) return Refused(operation, RoomErrors.Reply(result.Code, result.Message)).AsRoomReply();

        var mine = result.Room.Kept.Select(k => k.Created).Where(o => o is not null && o.Owner == result.Room.LocalActor).Select(o => o!.Id);
        session.Sit(new Seat(key, grain, result.Room.LocalActor, result.Peers), mine);
        // The connection may have dropped while the room was answering; then nobody else will leave for it.
        if (sessions.Find(Context.ConnectionId) != session) await LeaveQuietly(grain, Context.ConnectionId);
        return new RoomReply(0, "", result.Room);
    }

    public async Task<OperationReply> LeaveRoom()
    {
        if (Session is not { } session) return NotConnected;
        if (session.Seat is not { } seat) return NotInRoom;
        session.Sit(null);
        try
        {
            await seat.Grain.Leave(Context.ConnectionId);
        }
        catch (Exception e) when (IsClusterChange(e))
        {
            session.Sit(seat); // still in the room as far as it knows: the game asks again
            return TryAgain;
        }
        return OperationReply.Ok;
    }

    public Task<OperationReply> LoadScene(int sceneIndex) =>
        InRoom("LoadScene", session => session.Calls, (_, seat) => seat.Grain.LoadScene(Context.ConnectionId, sceneIndex));

    public Task<OperationReply> Instantiate(InstantiateRequest? request) =>
        checks.Instantiate(request) is { } refused
            ? Task.FromResult(Refused("Instantiate", refused))
            : InRoom("Instantiate", session => session.Calls, async (session, seat) =>
            {
                var reply = await seat.Grain.Instantiate(Context.ConnectionId,
                    new NetworkObjectInfo(request!.Id, seat.Actor, request.Template, request.X, request.Y, request.Rotation));
                if (reply.Succeeded) session.Owns(request.Id);
                return reply;
            });

    public Task<OperationReply> Call(RemoteCallRequest? request) =>
        checks.Call(request) is { } refused
            ? Task.FromResult(Refused("Call", refused))
            : InRoom("Call", session => session.Calls, (_, seat) => seat.Grain.Call(Context.ConnectionId, request!.ViewId, request.Method,
                request.Arguments ?? "[]", request.Buffered));

    private async Task<OperationReply> InRoom(string operation, Func<ClientSession, TokenBucket> bucket, Func<ClientSession, Seat, Task<OperationReply>> act)
    {
        if (Session is not { } session) return Refused(operation, NotConnected);
        if (session.Seat is not { } seat) return Refused(operation, NotInRoom);
        if (!bucket(session).TryTake()) return Refused(operation, TooFast);
        OperationReply reply;
        try
        {
            reply = await act(session, seat);
        }
        catch (Exception e) when (IsClusterChange(e))
        {
            return Refused(operation, TryAgain);
        }
        // The room's node was lost and the room with it: the seat is no longer anywhere.
        if (reply.Code == RoomErrors.RoomNotFound && session.Seat == seat) session.Sit(null);
        return Refused(operation, reply);
    }

    /// <summary>Moves get no reply (they come twenty times a second); a dropped one is reported with <see cref="RoomProtocol.RefusedMethod"/>.</summary>
    public Task Move(TransformUpdate? update)
    {
        if (Session is not { } session) return Task.CompletedTask;
        if (session.Seat is not { } seat) return Refuse(session, NotInRoom);
        var refused = update is null ? checks.Transform(update) : checks.Move(session, update.Id, update.X, update.Y, update.Rotation, update.Time);
        if (refused is not null) return Refuse(session, refused);
        relay.Relay(seat, update!);
        return Task.CompletedTask;
    }

    private Task Refuse(ClientSession session, OperationReply refused)
    {
        session.RefuseMove(refused, refusals);
        return Task.CompletedTask;
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        addresses.Disconnect(Address);
        // A client that timed out or dropped stays an inactive member until its player time-to-live ends.
        if (sessions.Remove(Context.ConnectionId) is { } session)
        {
            session.End();
            tickets.Forget(Context.ConnectionId);
            if (session.Seat is { } seat)
            {
                // Cut by this node stopping (a restart, a deploy), not by its player: the room waits for the
                // player to come back through another node, or this one started again.
                if (lifetime.ApplicationStopping.IsCancellationRequested) await LostQuietly(seat.Grain, Context.ConnectionId);
                else await LeaveQuietly(seat.Grain, Context.ConnectionId);
            }
        }
        await LeaveQueueQuietly(Context.ConnectionId);
        await base.OnDisconnectedAsync(exception);
    }

    private static async Task LeaveQuietly(IRoomGrain grain, string connectionId)
    {
        try
        {
            await grain.Leave(connectionId);
        }
        catch (Exception e) when (IsClusterChange(e))
        {
            // The room's node is gone or going: the room lets the member go when it sees the node lost.
        }
    }

    private static async Task LostQuietly(IRoomGrain grain, string connectionId)
    {
        try
        {
            await grain.Lost(connectionId);
        }
        catch (Exception e) when (IsClusterChange(e))
        {
            // The room's node is going too: the node that takes the room up lets the member go with this one.
        }
    }

    /// <summary>What a grain call throws while the cluster changes: a node lost, a room moving, a call timing out.</summary>
    private static bool IsClusterChange(Exception e) => e is OrleansException or TimeoutException;

    private OperationReply Refused(string operation, OperationReply reply)
    {
        refusals.Refused(Address, Context.ConnectionId, operation, reply);
        return reply;
    }
}

internal static class ReplyExtensions
{
    public static RoomReply AsRoomReply(this OperationReply reply) => new(reply.Code, reply.Message, null);
}
