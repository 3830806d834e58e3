using System.Collections.Concurrent;
using System.Reflection;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online;
using Swishmark.Rooms.Connections;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// Every hub method, and every event the server pushes, over the real hub in each encoding a client may
/// choose: a reply that reads, never a connection closed under the caller. A hub method or a client method
/// added later without a place here fails the check at the end.
/// </summary>
public sealed class EncodingTests
{
    private static readonly RoomOptions options = new(false, 3, 5000, 0);

    /// <summary>A raw client that keeps every event it is sent, by client method.</summary>
    private sealed class Listener
    {
        private readonly ConcurrentDictionary<string, ConcurrentQueue<object>> heard = new();

        public Listener(HubConnection hub)
        {
            On<PlayerEnteredEvent>(hub, RoomProtocol.PlayerEnteredMethod);
            On<PlayerLeftEvent>(hub, RoomProtocol.PlayerLeftMethod);
            On<SceneLoadEvent>(hub, RoomProtocol.SceneLoadMethod);
            On<ObjectCreatedEvent>(hub, RoomProtocol.ObjectCreatedMethod);
            On<RemoteCallEvent>(hub, RoomProtocol.RemoteCallMethod);
            On<TransformUpdate>(hub, RoomProtocol.MovedMethod);
            On<Refusal>(hub, RoomProtocol.RefusedMethod);
            On<RoomSnapshot>(hub, QuickMatchProtocol.MatchedMethod);
            On<QuickMatchEnded>(hub, QuickMatchProtocol.EndedMethod);
        }

        private void On<T>(HubConnection hub, string method) => hub.On<T>(method, e => heard.GetOrAdd(method, _ => new()).Enqueue(e!));

        public async Task<T> Next<T>(string method)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!(heard.TryGetValue(method, out var queue) && queue.TryPeek(out _)))
            {
                Assert.True(DateTime.UtcNow < deadline, $"no \"{method}\" came");
                await Task.Delay(10);
            }
            Assert.True(heard[method].TryDequeue(out var next));
            return Assert.IsType<T>(next);
        }
    }

    [Theory]
    [InlineData(false)] // JSON
    [InlineData(true)]  // MessagePack
    public async Task Every_hub_method_and_every_event_works_in_the_encoding(bool messagePack)
    {
        await using var server = await TestServers.Start(s => s.QuickMatch.MaxWaitSeconds = 0.5);
        var called = new HashSet<string> { "Hello" }; // every Connect says hello
        var pushed = new HashSet<string>();
        var clients = new List<RawClient>();
        async Task<(RawClient Client, Listener Heard)> Client()
        {
            var client = await RawClient.Connect(server.Address, messagePack: messagePack);
            clients.Add(client);
            return (client, new Listener(client.Hub));
        }
        async Task<T> Invoke<T>(RawClient client, string method, params object?[] arguments)
        {
            called.Add(method);
            return await client.Hub.InvokeCoreAsync<T>(method, arguments);
        }
        async Task<T> Heard<T>(Listener listener, string method)
        {
            pushed.Add(method);
            return await listener.Next<T>(method);
        }

        try
        {
            var (host, hostHeard) = await Client();
            var (guest, guestHeard) = await Client();
            var name = TestServers.RoomName();
            Assert.Equal(0, (await Invoke<OperationReply>(host, "JoinLobby")).Code);
            var created = await Invoke<RoomReply>(host, "CreateRoom", new CreateRoomRequest(name, options));
            Assert.Equal((0, name, RoomProtocol.CreatorActor), (created.Code, created.Room!.Name, created.Room.LocalActor));
            var joined = await Invoke<RoomReply>(guest, "JoinRoom", new JoinRoomRequest(name));
            Assert.Equal((0, 2, 2), (joined.Code, joined.Room!.LocalActor, joined.Room.Players.Length));
            Assert.Equal(2, (await Heard<PlayerEnteredEvent>(hostHeard, RoomProtocol.PlayerEnteredMethod)).Player.Actor);

            Assert.Equal(0, (await Invoke<OperationReply>(host, "LoadScene", 2)).Code);
            Assert.Equal(2, (await Heard<SceneLoadEvent>(guestHeard, RoomProtocol.SceneLoadMethod)).SceneIndex);
            Assert.Equal(0, (await Invoke<OperationReply>(host, "Instantiate", new InstantiateRequest(1001, "flexibleBall0", 1.5f, -2, 0.25f))).Code);
            Assert.Equal(new NetworkObjectInfo(1001, 1, "flexibleBall0", 1.5f, -2, 0.25f), (await Heard<ObjectCreatedEvent>(guestHeard, RoomProtocol.ObjectCreatedMethod)).Object);
            Assert.Equal(0, (await Invoke<OperationReply>(host, "Call", new RemoteCallRequest(1, OnlineNames.WinNotice, "[3,\"x\"]", true))).Code);
            Assert.Equal(new RemoteCallEvent(1, 1, OnlineNames.WinNotice, "[3,\"x\"]"), await Heard<RemoteCallEvent>(guestHeard, RoomProtocol.RemoteCallMethod));

            called.Add("Move");
            await host.Hub.SendAsync("Move", new TransformUpdate(1001, 4, 5, 0.5f, 10));
            Assert.Equal(new TransformUpdate(1001, 4, 5, 0.5f, 10), await Heard<TransformUpdate>(guestHeard, RoomProtocol.MovedMethod));
            await guest.Hub.SendAsync("Move", new TransformUpdate(1001, 4, 5, 0.5f, 10)); // not the guest's ball
            Assert.Equal(("Move", RoomErrors.NotOwner), await Heard<Refusal>(guestHeard, RoomProtocol.RefusedMethod) is var r ? (r.Operation, r.Code) : default);

            var lane = await Invoke<MoveLaneReply>(host, LaneProtocol.OpenMethod);
            Assert.Equal((0, LaneProtocol.Path), (lane.Code, lane.Path));
            Assert.NotNull(LaneHello.Write(lane.Ticket, RoomProtocol.CreatorActor));

            Assert.Equal(0, (await Invoke<OperationReply>(guest, "LeaveRoom")).Code);
            Assert.Equal((2, true, 1), await Heard<PlayerLeftEvent>(hostHeard, RoomProtocol.PlayerLeftMethod) is var left ? (left.Player.Actor, left.Player.IsInactive, left.PlayerCount) : default);

            var quick = new QuickMatchRequest(QuickMatchProtocol.Aimed, new RoomOptions(false, 2, 5000, 0));
            Assert.Equal(0, (await Invoke<OperationReply>(guest, "EnterQuickMatch", quick)).Code);
            Assert.Equal(0, (await Invoke<OperationReply>(guest, "LeaveQuickMatch")).Code);
            Assert.Equal(0, (await Invoke<OperationReply>(guest, "EnterQuickMatch", quick)).Code);
            Assert.Equal(QuickMatchErrors.WaitedTooLong, (await Heard<QuickMatchEnded>(guestHeard, QuickMatchProtocol.EndedMethod)).Code);
            var (other, otherHeard) = await Client();
            Assert.Equal(0, (await Invoke<OperationReply>(guest, "EnterQuickMatch", quick)).Code);
            Assert.Equal(0, (await Invoke<OperationReply>(other, "EnterQuickMatch", quick)).Code);
            var matched = await Heard<RoomSnapshot>(otherHeard, QuickMatchProtocol.MatchedMethod);
            Assert.Equal((2, 2), (matched.LocalActor, matched.Players.Length));
        }
        finally
        {
            foreach (var client in clients) await client.DisposeAsync();
        }

        Assert.Equal(HubMethods().Order(), called.Order());
        Assert.Equal(ClientMethods().Order(), pushed.Order());
    }

    /// <summary>The methods a client may call on the hub.</summary>
    internal static IEnumerable<string> HubMethods() =>
        typeof(RoomHub).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && m.Name is not (nameof(RoomHub.OnConnectedAsync) or nameof(RoomHub.OnDisconnectedAsync)))
            .Select(m => m.Name).Distinct();

    /// <summary>The methods the server calls on a client.</summary>
    internal static IEnumerable<string> ClientMethods() =>
        new[] { typeof(RoomProtocol), typeof(QuickMatchProtocol) }
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.Name.EndsWith("Method", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!);
}
