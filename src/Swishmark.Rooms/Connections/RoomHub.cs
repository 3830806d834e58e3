using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// The game's door into the room service. It trusts nothing a client sends: every request is checked,
/// rated and tied to the caller's own connection, so a client can only act in the room it sits in.
/// </summary>
public sealed partial class RoomHub(
    SessionRegistry sessions,
    NodeMailbox mailbox,
    MoveRelay relay,
    RequestChecks checks,
    IGrainFactory grains,
    IOptions<RoomServerSettings> settings,
    TimeProvider clock,
    Matchmaking.QuickMatchDoor quickMatches) : Hub
{
    private static readonly OperationReply NotConnected =
        RoomErrors.Reply(RoomErrors.NotConnected, "Say hello first: the connection has no region and player yet.");
    private static readonly OperationReply NotInRoom = RoomErrors.Reply(RoomErrors.NotInRoom, "You are not in a room.");
    private static readonly OperationReply AlreadyInRoom = RoomErrors.Reply(RoomErrors.AlreadyInRoom, "Leave the current room first.");
    private static readonly OperationReply TooFast = RoomErrors.Reply(RoomErrors.TooManyRequests, "Too many requests: slow down and try again.");

    private ClientSession? Session => sessions.Find(Context.ConnectionId);

    public HelloReply Hello(HelloRequest? request)
    {
        if (checks.Hello(request) is { } refused) return new HelloReply(refused.Code, refused.Message, "");
        if (Session is not null) return new HelloReply(RoomErrors.InvalidRequest, "This connection has said hello already.", "");
        var region = request!.Region.Length == 0 ? settings.Value.Server.DefaultRegion : request.Region;
        sessions.Add(new ClientSession(Context.ConnectionId, region, request.UserId, settings.Value.Limits, clock) { PlayerName = request.PlayerName ?? "" });
        return new HelloReply(0, "", region);
    }

    public OperationReply JoinLobby()
    {
        if (Session is not { } session) return NotConnected;
        session.InLobby = true;
        return OperationReply.Ok;
    }

    public Task<RoomReply> CreateRoom(CreateRoomRequest? request) =>
        EnterRoom(request?.Name, (grain, address, session) =>
            checks.Options(request!.Options) is { } refused
                ? Task.FromResult(JoinResult.Failed(refused.Code, refused.Message))
                : grain.Create(address, session.UserId, request.Options, session.PlayerName));

    public Task<RoomReply> JoinRoom(JoinRoomRequest? request) =>
        EnterRoom(request?.Name, (grain, address, session) => grain.Join(address, session.UserId, session.PlayerName));

    private async Task<RoomReply> EnterRoom(string? name, Func<IRoomGrain, MemberAddress, ClientSession, Task<JoinResult>> enter)
    {
        var session = Session;
        var refused = session is null ? NotConnected
            : !session.RoomAttempts.TryTake() ? TooFast
            : checks.RoomName(name) is { } badName ? badName
            : session.Seat is not null ? AlreadyInRoom
            : quickMatches.IsWaiting(Context.ConnectionId) ? StillWaiting
            : null;
        if (refused is not null) return new RoomReply(refused.Code, refused.Message, null);

        var key = RoomKeys.Of(session!.Region, name!);
        var grain = grains.GetGrain<IRoomGrain>(key);
        var result = await enter(grain, mailbox.AddressOf(Context.ConnectionId), session);
        if (result.Room is null) return new RoomReply(result.Code, result.Message, null);

        session.Sit(new Seat(key, grain, result.Room.LocalActor, result.Peers));
        // The connection may have dropped while the room was answering; then nobody else will leave for it.
        if (sessions.Find(Context.ConnectionId) != session) await grain.Leave(Context.ConnectionId);
        return new RoomReply(0, "", result.Room);
    }

    public async Task<OperationReply> LeaveRoom()
    {
        if (Session is not { } session) return NotConnected;
        if (session.Seat is not { } seat) return NotInRoom;
        session.Sit(null);
        await seat.Grain.Leave(Context.ConnectionId);
        return OperationReply.Ok;
    }

    public Task<OperationReply> LoadScene(int sceneIndex) =>
        InRoom(session => session.Calls, seat => seat.Grain.LoadScene(Context.ConnectionId, sceneIndex));

    public Task<OperationReply> Instantiate(InstantiateRequest? request) =>
        checks.Instantiate(request) is { } refused
            ? Task.FromResult(refused)
            : InRoom(session => session.Calls, seat => seat.Grain.Instantiate(Context.ConnectionId,
                new NetworkObjectInfo(request!.Id, seat.Actor, request.Template, request.X, request.Y, request.Rotation)));

    public Task<OperationReply> Call(RemoteCallRequest? request) =>
        checks.Call(request) is { } refused
            ? Task.FromResult(refused)
            : InRoom(session => session.Calls, seat => seat.Grain.Call(Context.ConnectionId, request!.ViewId, request.Method,
                request.Arguments ?? "[]", request.Buffered));

    private async Task<OperationReply> InRoom(Func<ClientSession, TokenBucket> bucket, Func<Seat, Task<OperationReply>> operation)
    {
        if (Session is not { } session) return NotConnected;
        if (session.Seat is not { } seat) return NotInRoom;
        if (!bucket(session).TryTake()) return TooFast;
        return await operation(seat);
    }

    /// <summary>Moves get no reply (they come twenty times a second); a dropped one is reported with <see cref="RoomProtocol.RefusedMethod"/>.</summary>
    public Task Move(TransformUpdate? update)
    {
        var session = Session;
        var refused = session?.Seat is not { } seat ? NotInRoom
            : checks.Transform(update) is { } bad ? bad
            : RoomProtocol.OwnerOf(update!.Id) != seat.Actor
                ? RoomErrors.Reply(RoomErrors.NotOwner, $"Identity {update.Id} belongs to another player: only its owner moves it.")
            : !session.Moves.TryTake() ? TooFast
            : null;
        if (refused is null) return relay.Relay(session!.Seat!, update!);
        if (session is not null && !session.ShouldReportRefusal(clock)) return Task.CompletedTask;
        return Clients.Caller.SendAsync(RoomProtocol.RefusedMethod, new Refusal(nameof(Move), refused.Code, refused.Message));
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // A client that timed out or dropped stays an inactive member until its player time-to-live ends.
        if (sessions.Remove(Context.ConnectionId)?.Seat is { } seat) await seat.Grain.Leave(Context.ConnectionId);
        await quickMatches.Leave(Context.ConnectionId);
        await base.OnDisconnectedAsync(exception);
    }
}
