using System.Diagnostics;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Online;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// The server trusts no client. Each refusal is checked from the sender's side (a clear reply) and from
/// the room's side: a legitimate message sent after the refused one arrives alone, so nothing leaked.
/// </summary>
public sealed class SafetyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private static readonly RoomOptions roomOfTwo = new(false, 2, 5000, 0);

    private Uri Server => fixture.Server.Address;

    private sealed record Room(GameDevice Host, RawClient Guest) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await Guest.DisposeAsync();
            await Host.DisposeAsync();
        }
    }

    /// <summary>A game host in a room, joined by a raw client as the second player.</summary>
    private async Task<Room> HostWithRawGuest(bool messagePack = false)
    {
        var host = new GameDevice(Server);
        host.Client.AutomaticallySyncScene = true;
        await host.ConnectToLobby();
        var name = TestServers.RoomName();
        await host.Create(name, roomOfTwo);
        var guest = await RawClient.Connect(Server, messagePack: messagePack);
        Assert.Equal(0, (await guest.Join(name)).Code);
        await host.WaitForSignal("entered");
        return new Room(host, guest);
    }

    [Fact]
    public async Task A_connection_outside_the_room_can_neither_call_create_load_nor_move()
    {
        await using var room = await HostWithRawGuest();
        var (host, guest) = room;
        await using var outsider = await RawClient.Connect(Server);
        await using var stranger = await RawClient.Connect(Server, hello: false);

        Assert.Equal(RoomErrors.NotInRoom, (await outsider.Call(1, OnlineNames.WinNotice)).Code);
        Assert.Equal(RoomErrors.NotInRoom, (await outsider.Hub.InvokeAsync<OperationReply>("LoadScene", 2)).Code);
        Assert.Equal(RoomErrors.NotInRoom, (await outsider.Hub.InvokeAsync<OperationReply>("Instantiate",
            new InstantiateRequest(1001, "flexibleBall0", 0, 0, 0))).Code);
        await outsider.Move(1001);
        Assert.Equal(RoomErrors.NotInRoom, (await outsider.NextRefusal()).Code);
        Assert.Equal(RoomErrors.NotConnected, (await stranger.Join("AB123")).Code);
        Assert.Equal(RoomErrors.NotConnected, (await stranger.Call(1, OnlineNames.WinNotice)).Code);

        Assert.Equal(0, (await guest.Call(1, OnlineNames.ScoreNotice)).Code);
        Assert.Equal(OnlineNames.ScoreNotice, (await host.WaitFor<RemoteCall>("call")).Method);
        Assert.Single(host.All<RemoteCall>("call"));
        Assert.Empty(host.All<int>("scene"));
        Assert.Empty(host.All<NetworkObject>("object"));
    }

    [Fact]
    public async Task A_member_who_left_is_an_outsider_again()
    {
        await using var room = await HostWithRawGuest();
        var (host, guest) = room;

        Assert.Equal(0, (await guest.Hub.InvokeAsync<OperationReply>("LeaveRoom")).Code);

        Assert.Equal(RoomErrors.NotInRoom, (await guest.Call(1, OnlineNames.WinNotice)).Code);
    }

    [Theory]
    [InlineData(false)] // JSON
    [InlineData(true)]  // MessagePack, the game's own protocol
    public async Task Only_the_owner_moves_an_object(bool messagePack)
    {
        await using var room = await HostWithRawGuest(messagePack);
        var (host, guest) = room;
        var hostBall = (await host.Do(c => c.Instantiate("flexibleBall0", Vector2.Zero, 0)))!.Value;
        var sceneObject = await host.Do(c => c.SceneIdentity(1));
        var guestBall = new NetworkIdentity(2001);
        Assert.Equal(0, (await guest.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(2001, "aimedBall0", 0, 0, 0))).Code);

        await guest.Move(hostBall.Value);
        await guest.Move(sceneObject.Value);
        await guest.Move(guestBall.Value, x: 7);

        Assert.Equal(RoomErrors.NotOwner, (await guest.NextRefusal()).Code);
        await host.Until(c => c.TrySampleTransform(guestBall, out var p, out _) && p.X == 7, "the guest's own ball moved");
        Assert.False(await host.Do(c => c.TrySampleTransform(hostBall, out _, out _)));
        Assert.False(await host.Do(c => c.TrySampleTransform(sceneObject, out _, out _)));
    }

    [Fact]
    public async Task Only_the_rooms_creator_loads_its_scene()
    {
        await using var room = await HostWithRawGuest();
        var (host, guest) = room;

        var reply = await guest.Hub.InvokeAsync<OperationReply>("LoadScene", 2);
        Assert.Equal(0, (await guest.Call(1, OnlineNames.ReadyNotice)).Code);
        await host.WaitFor<RemoteCall>("call");

        Assert.Equal(RoomErrors.NotCreator, reply.Code);
        Assert.Empty(host.All<int>("scene"));
    }

    [Fact]
    public async Task Only_registered_names_and_arguments_within_the_limit_are_sent_on()
    {
        await using var room = await HostWithRawGuest();
        var (host, guest) = room;

        Assert.Equal(RoomErrors.MethodNotRegistered, (await guest.Call(1, "Quit")).Code);
        Assert.Equal(RoomErrors.MethodNotRegistered, (await guest.Call(1, null!)).Code);
        Assert.Equal(RoomErrors.TemplateNotRegistered, (await guest.Hub.InvokeAsync<OperationReply>("Instantiate",
            new InstantiateRequest(2001, "megaBall", 0, 0, 0))).Code);
        var oversized = "[\"" + new string('x', 2000) + "\"]";
        Assert.Equal(RoomErrors.MessageTooLarge, (await guest.Call(1, OnlineNames.ScoreNotice, oversized, keep: true)).Code);
        Assert.Equal(0, (await guest.Call(1, OnlineNames.ScoreNotice, "[1]")).Code);

        var only = await host.WaitFor<RemoteCall>("call");
        Assert.Equal(1, only.Arguments.Single().GetInt32());
        Assert.Single(host.All<RemoteCall>("call"));
        Assert.Empty(host.All<NetworkObject>("object"));
    }

    public static TheoryData<string, Func<RawClient, Task<int>>, int> MalformedRequests => new()
    {
        { "no request at all", c => Code(c.Hub.InvokeAsync<RoomReply>("CreateRoom", null)), RoomErrors.InvalidRequest },
        { "no room options", c => Code(c.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest("AB1", null!))), RoomErrors.InvalidRequest },
        { "a room of no players", c => Code(c.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest("AB1", new RoomOptions(false, 0, 0, 0)))), RoomErrors.InvalidRequest },
        { "a negative time-to-live", c => Code(c.Hub.InvokeAsync<RoomReply>("CreateRoom", new CreateRoomRequest("AB1", new RoomOptions(false, 2, -1, 0)))), RoomErrors.InvalidRequest },
        { "a name longer than allowed", c => Code(c.Join(new string('A', 33))), RoomErrors.InvalidRequest },
        { "a name with a control character", c => Code(c.Join("AB\n12")), RoomErrors.InvalidRequest },
        { "a name that turns text right to left", c => Code(c.Join("AB\u202E21")), RoomErrors.InvalidRequest },
        { "a name with a zero-width space", c => Code(c.Join("AB\u200B12")), RoomErrors.InvalidRequest },
        { "a name with a combining mark", c => Code(c.Join("AB\u030112")), RoomErrors.InvalidRequest },
        { "a name that arrived as invalid text", c => Code(c.Join("AB\uFFFD12")), RoomErrors.InvalidRequest },
        { "arguments that are not a JSON array", c => Code(c.Call(1, OnlineNames.ScoreNotice, "{\"a\":")), RoomErrors.InvalidRequest },
        { "a position far off the court", c => Code(c.Hub.InvokeAsync<OperationReply>("Instantiate", new InstantiateRequest(2001, "flexibleBall0", 1e9f, 0, 0))), RoomErrors.InvalidRequest },
        { "an outdated game", c => Code(c.Hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(0, "", "x"))), RoomErrors.UnsupportedVersion },
        { "hello twice", c => Code(c.Hub.InvokeAsync<HelloReply>("Hello", new HelloRequest(RoomProtocol.Version, "", "x"))), RoomErrors.InvalidRequest },
    };

    private static async Task<int> Code<T>(Task<T> reply) => (await reply) switch
    {
        RoomReply r => r.Code,
        OperationReply o => o.Code,
        HelloReply h => h.Code,
        var other => throw new InvalidOperationException($"unexpected reply {other}"),
    };

    [Theory]
    [MemberData(nameof(MalformedRequests))]
    public async Task A_malformed_request_gets_a_reply_that_says_what_is_wrong(string what, Func<RawClient, Task<int>> send, int expected)
    {
        await using var client = await RawClient.Connect(Server);
        await using var room = await HostWithRawGuest(); // a room next door, which must hear nothing of it
        var (host, guest) = room;

        Assert.True(expected == await send(client), what);

        Assert.Equal(RoomErrors.RoomNotFound, (await client.Join(TestServers.RoomName())).Code); // still served
        Assert.Equal(0, (await guest.Call(1, OnlineNames.ReadyNotice)).Code);
        await host.WaitFor<RemoteCall>("call");
        Assert.Single(host.All<RemoteCall>("call"));
    }

    [Fact]
    public async Task Arguments_of_the_wrong_shape_get_an_error_and_the_connection_goes_on()
    {
        await using var client = await RawClient.Connect(Server);

        var error = await Assert.ThrowsAsync<HubException>(() => client.Hub.InvokeAsync<RoomReply>("JoinRoom", 42, "extra"));
        await Assert.ThrowsAsync<HubException>(() => client.Hub.InvokeAsync<OperationReply>("NoSuchMethod"));

        Assert.DoesNotContain("   at ", error.Message); // no stack trace leaves the server
        Assert.Equal(RoomErrors.RoomNotFound, (await client.Join(TestServers.RoomName())).Code);
    }

    [Fact]
    public async Task A_broken_frame_closes_only_its_own_connection()
    {
        await using var room = await HostWithRawGuest();
        var (host, guest) = room;
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://{Server.Authority}{RoomProtocol.HubPath}"), CancellationToken.None);
        await Send(socket, "{\"protocol\":\"json\",\"version\":1}\u001e");
        await Receive(socket); // the handshake's answer

        await Send(socket, "{\"type\":1,\"invocationId\":\"1\",\"target\":\"JoinRoom\",\"arguments\":[{\"name\":\u001e");

        var answer = await Receive(socket);
        Assert.True(answer is null || answer.Contains("\"type\":7"), $"expected the connection to close, got {answer}");
        Assert.Equal(0, (await guest.Call(1, OnlineNames.ReadyNotice)).Code);
        await host.WaitFor<RemoteCall>("call");
    }

    [Fact]
    public async Task A_name_in_invalid_UTF8_is_never_taken_as_a_room()
    {
        await using var host = await GameDevice.Online(Server);
        await host.Create("AB12", roomOfTwo); // what a decoder that skips bad bytes would make of the name below
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri($"ws://{Server.Authority}{RoomProtocol.HubPath}"), CancellationToken.None);
        await Send(socket, "{\"protocol\":\"json\",\"version\":1}\u001e");
        await Receive(socket);
        await Send(socket, "{\"type\":1,\"invocationId\":\"1\",\"target\":\"Hello\",\"arguments\":[{\"protocolVersion\":1,\"region\":\"\",\"userId\":\"u8\"}]}\u001e");
        Assert.Contains("\"code\":0", await Receive(socket));

        var join = Encoding.UTF8.GetBytes("{\"type\":1,\"invocationId\":\"2\",\"target\":\"JoinRoom\",\"arguments\":[{\"name\":\"AB#12\"}]}\u001e");
        join[Array.IndexOf(join, (byte)'#')] = 0xC3; // a lead byte with no continuation
        await socket.SendAsync(join, WebSocketMessageType.Text, true, CancellationToken.None);

        var answer = await Receive(socket);
        Assert.True(answer is null || !answer.Contains("\"code\":0"), $"the server took the name: {answer}");
        Assert.Empty(host.All<RemotePlayer>("entered"));
    }

    [Fact]
    public async Task A_message_beyond_the_transport_limit_closes_only_its_sender()
    {
        await using var room = await HostWithRawGuest();
        var (host, guest) = room;
        await using var flooder = await RawClient.Connect(Server);

        _ = flooder.Call(1, OnlineNames.ScoreNotice, "[\"" + new string('x', 100_000) + "\"]").ContinueWith(t => t.Exception);

        await flooder.Closed.Task.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(0, (await guest.Call(1, OnlineNames.ReadyNotice)).Code);
        await host.WaitFor<RemoteCall>("call");
    }

    [Fact]
    public async Task Room_names_cannot_be_tried_at_high_speed()
    {
        await using var prober = await RawClient.Connect(Server);

        var limits = TestServers.Settings().Limits;
        var flood = Stopwatch.StartNew();
        var codes = new List<int>();
        for (var i = 0; i < 30; i++) codes.Add((await prober.Join(TestServers.RoomName())).Code);
        var allowed = limits.RoomAttemptBurst + (int)Math.Ceiling(flood.Elapsed.TotalSeconds * limits.RoomAttemptsPerSecond);

        Assert.InRange(codes.Count(c => c == RoomErrors.RoomNotFound), 1, allowed);
        Assert.All(codes, c => Assert.True(c is RoomErrors.RoomNotFound or RoomErrors.TooManyRequests, $"unexpected code {c}"));
        // The limit is a rate, not a ban: a little later names can be tried again.
        var until = Stopwatch.StartNew();
        while ((await prober.Join(TestServers.RoomName())).Code == RoomErrors.TooManyRequests)
        {
            Assert.True(until.Elapsed < TimeSpan.FromSeconds(20), "the prober stayed locked out");
            await Task.Delay(100);
        }
    }

    [Fact]
    public async Task A_flood_of_calls_is_cut_to_the_allowed_rate()
    {
        await using var room = await HostWithRawGuest();
        var (host, guest) = room;
        var limits = TestServers.Settings().Limits;

        var clock = Stopwatch.StartNew();
        var codes = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => guest.Call(1, OnlineNames.ScoreNotice)));
        var elapsed = clock.Elapsed.TotalSeconds;

        var accepted = codes.Count(c => c.Code == 0);
        Assert.Contains(codes, c => c.Code == RoomErrors.TooManyRequests);
        Assert.InRange(accepted, limits.CallBurst, limits.CallBurst + (int)Math.Ceiling(elapsed * limits.CallsPerSecond) + 1);
        await host.WaitForNth<RemoteCall>("call", accepted);
    }

    private static Task Send(ClientWebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next text message, or null when the server closed the socket.</summary>
    private static async Task<string?> Receive(ClientWebSocket socket)
    {
        var buffer = new byte[4096];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        try
        {
            var result = await socket.ReceiveAsync(buffer, timeout.Token);
            return result.MessageType == WebSocketMessageType.Close ? null : Encoding.UTF8.GetString(buffer, 0, result.Count);
        }
        catch (WebSocketException)
        {
            return null;
        }
    }
}
