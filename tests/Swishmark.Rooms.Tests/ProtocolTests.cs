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
        new MoveLaneReply(0, "", "bGFuZS10aWNrZXQ", LaneProtocol.Path),
        new RoomSnapshot("AB123", "eu", 1, 2, [new PlayerInfo(1, false, "Ada")], -1, []) { RejoinToken = "0123456789ABCDEF" },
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

    /// <summary>
    /// The JSON a client reads carries exactly the fields MessagePack does, nested messages included: camelCase
    /// names in JSON, the same names in PascalCase in MessagePack (a move is a MessagePack array of its fields,
    /// in the order of its keys). Nothing computed from other fields travels in either.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void Both_encodings_carry_the_same_fields(object message)
    {
        var hubJson = new JsonHubProtocolOptions();
        RoomJson.Use(hubJson.PayloadSerializerOptions); // as the server has it
        using var json = JsonDocument.Parse(JsonSerializer.Serialize(message, message.GetType(), hubJson.PayloadSerializerOptions));
        var packed = MessagePack.MessagePackSerializer.Serialize(message.GetType(), message, new MessagePackHubProtocolOptions().SerializerOptions);
        using var fromPack = JsonDocument.Parse(MessagePack.MessagePackSerializer.ConvertToJson(packed));

        SameFields(json.RootElement, fromPack.RootElement, message.GetType().Name);
    }

    private static void SameFields(JsonElement json, JsonElement packed, string path)
    {
        switch (json.ValueKind, packed.ValueKind)
        {
            case (JsonValueKind.Object, JsonValueKind.Object):
                var names = json.EnumerateObject().Select(p => p.Name).Order().ToArray();
                var packedNames = packed.EnumerateObject().Select(p => JsonNamingPolicy.CamelCase.ConvertName(p.Name)).Order().ToArray();
                Assert.True(names.SequenceEqual(packedNames), $"{path}: JSON has {string.Join(", ", names)}; MessagePack has {string.Join(", ", packedNames)}");
                foreach (var property in packed.EnumerateObject())
                    SameFields(json.GetProperty(JsonNamingPolicy.CamelCase.ConvertName(property.Name)), property.Value, path + "." + property.Name);
                break;
            case (JsonValueKind.Object, JsonValueKind.Array): // a move
                Assert.Equal(json.EnumerateObject().Count(), packed.GetArrayLength());
                break;
            case (JsonValueKind.Array, JsonValueKind.Array):
                Assert.Equal(json.GetArrayLength(), packed.GetArrayLength());
                foreach (var (j, p) in json.EnumerateArray().Zip(packed.EnumerateArray())) SameFields(j, p, path + "[]");
                break;
        }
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
