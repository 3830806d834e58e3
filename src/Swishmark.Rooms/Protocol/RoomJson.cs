using System.Text.Json;
using System.Text.Json.Serialization;

namespace Swishmark.Rooms.Protocol;

/// <summary>
/// Serializers for the messages, made at build time: the hub writes and reads tens of thousands of moves
/// a second, and reflection-based JSON costs noticeably more per message. Server and clients both use it.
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
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(string))]
public sealed partial class RoomJson : JsonSerializerContext
{
    /// <summary>Puts these serializers first, keeping the reflection-based ones for anything else.</summary>
    public static void Use(JsonSerializerOptions options) => options.TypeInfoResolverChain.Insert(0, Default);
}
