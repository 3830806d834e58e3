using System.Text.Json;
using System.Text.Json.Serialization;

namespace Swishmark.Rooms.Protocol;

/// <summary>
/// Serializers for the messages, made at build time: the hub writes and reads tens of thousands of moves
/// a second, and reflection-based JSON costs noticeably more per message. Server and clients both use it.
/// Every type a hub method takes or returns, and every event's payload, must be listed here: once this
/// context is in an options' chain, a type it does not know cannot be written or read at all.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(HelloRequest))]
[JsonSerializable(typeof(HelloReply))]
[JsonSerializable(typeof(OperationReply))]
[JsonSerializable(typeof(CreateRoomRequest))]
[JsonSerializable(typeof(JoinRoomRequest))]
[JsonSerializable(typeof(RoomReply))]
[JsonSerializable(typeof(InstantiateRequest))]
[JsonSerializable(typeof(RemoteCallRequest))]
[JsonSerializable(typeof(TransformUpdate))]
[JsonSerializable(typeof(PlayerEnteredEvent))]
[JsonSerializable(typeof(PlayerLeftEvent))]
[JsonSerializable(typeof(SceneLoadEvent))]
[JsonSerializable(typeof(ObjectCreatedEvent))]
[JsonSerializable(typeof(RemoteCallEvent))]
[JsonSerializable(typeof(Refusal))]
[JsonSerializable(typeof(QuickMatchRequest))]
[JsonSerializable(typeof(QuickMatchEnded))]
[JsonSerializable(typeof(RoomSnapshot))]
[JsonSerializable(typeof(MoveLaneReply))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
public sealed partial class RoomJson : JsonSerializerContext
{
    /// <summary>Puts these serializers first in the options' chain.</summary>
    public static void Use(JsonSerializerOptions options) => options.TypeInfoResolverChain.Insert(0, Default);
}
