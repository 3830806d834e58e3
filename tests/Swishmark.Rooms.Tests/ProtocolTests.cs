using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Tests;

/// <summary>
/// Every message the game and the server exchange reads back as it was written in MessagePack, the
/// game's protocol: no field lost or renamed, and nothing computed from other fields sent along.
/// </summary>
public sealed class ProtocolTests
{
    private static readonly NetworkObjectInfo ball = new(1001, 1, "flexibleBall0", 1.5f, -2.25f, 0.5f);
    private static readonly RemoteCallEvent call = new(2, 1, "otherPlayerScored", "[1,\"two\"]");

    public static TheoryData<object> Messages => new()
    {
        new HelloRequest(RoomProtocol.Version, "eu", "player-1"),
        new HelloReply(0, "", "eu"),
        new OperationReply(RoomErrors.NotOwner, "not yours"),
        new CreateRoomRequest("AB123", new RoomOptions(true, 2, 45000, 1000)),
        new JoinRoomRequest("AB123"),
        new RoomReply(0, "", new RoomSnapshot("AB123", "eu", 2, 2, [new PlayerInfo(1, false), new PlayerInfo(2, true)], 2,
            [new KeptEvent(ball, null), new KeptEvent(null, call)])),
        new RoomReply(RoomErrors.RoomFull, RoomErrors.RoomFullMessage, null),
        new InstantiateRequest(2001, "aimedBall3", 3, 4, 90),
        new RemoteCallRequest(1, "oponenetHasWon", null, true),
        new TransformUpdate(2001, 1.5f, -7.25f, 0.125f, 123456.789),
        new PlayerEnteredEvent(new PlayerInfo(2, false), 2),
        new PlayerLeftEvent(new PlayerInfo(2, true), 1),
        new SceneLoadEvent(2),
        new ObjectCreatedEvent(ball),
        call,
        new Refusal("Move", RoomErrors.TooManyRequests, "slow down"),
        new HelloRequest(RoomProtocol.Version, "eu", "player-2", "Ada Hoops"),
        new PlayerEnteredEvent(new PlayerInfo(2, false, "Bo Swish"), 2),
        new QuickMatchRequest(QuickMatchProtocol.Aimed, new RoomOptions(false, 2, 45000, 0)),
        new QuickMatchEnded(QuickMatchErrors.WaitedTooLong, "No opponent came in time."),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_reads_back_as_it_was_written(object message)
    {
        var protocol = new MessagePackHubProtocol();
        var written = new ArrayBufferWriter<byte>();
        protocol.WriteMessage(new InvocationMessage("target", [message]), written);

        var input = new ReadOnlySequence<byte>(written.WrittenMemory);
        Assert.True(protocol.TryParseMessage(ref input, new Binder(message.GetType()), out var parsed));

        var read = Assert.IsType<InvocationMessage>(parsed).Arguments.Single();
        Assert.NotNull(read);
        Assert.Equal(message.GetType(), read.GetType());
        // Compared through JSON, which also looks into the arrays a snapshot holds.
        Assert.Equal(JsonSerializer.Serialize(message, message.GetType()), JsonSerializer.Serialize(read, read.GetType()));
    }

    public sealed record OlderHello(int ProtocolVersion, string Region, string UserId);

    public sealed record OlderPlayerInfo(int Actor, bool IsInactive);

    [Fact]
    public void A_hello_or_a_member_from_a_game_that_sends_no_name_reads_as_having_none()
    {
        var hello = (HelloRequest)RoundTrip(new OlderHello(RoomProtocol.Version, "eu", "old-game"), typeof(HelloRequest));
        Assert.Equal(("eu", "old-game"), (hello.Region, hello.UserId));
        Assert.True(string.IsNullOrEmpty(hello.PlayerName));

        var member = (PlayerInfo)RoundTrip(new OlderPlayerInfo(2, false), typeof(PlayerInfo));
        Assert.Equal(2, member.Actor);
        Assert.True(string.IsNullOrEmpty(member.Name));
    }

    private static object RoundTrip(object written, Type readAs)
    {
        var protocol = new MessagePackHubProtocol();
        var buffer = new ArrayBufferWriter<byte>();
        protocol.WriteMessage(new InvocationMessage("target", [written]), buffer);
        var input = new ReadOnlySequence<byte>(buffer.WrittenMemory);
        Assert.True(protocol.TryParseMessage(ref input, new Binder(readAs), out var parsed));
        return Assert.IsType<InvocationMessage>(parsed).Arguments.Single()!;
    }

    [Fact]
    public void Computed_properties_are_not_sent()
    {
        var protocol = new MessagePackHubProtocol();
        var written = new ArrayBufferWriter<byte>();
        protocol.WriteMessage(new InvocationMessage("target", [new PlayerEnteredEvent(new PlayerInfo(2, false), 2)]), written);
        var text = System.Text.Encoding.UTF8.GetString(written.WrittenSpan);

        Assert.DoesNotContain(nameof(RoomEvent.ClientMethod), text);
        Assert.DoesNotContain(nameof(RoomEvent.ClientPayload), text);
        Assert.Contains(nameof(PlayerEnteredEvent.PlayerCount), text);
    }

    private sealed class Binder(Type type) : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) => [type];
        public Type GetReturnType(string invocationId) => type;
        public Type GetStreamItemType(string streamId) => type;
    }
}
