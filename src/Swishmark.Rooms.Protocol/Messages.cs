using System.Text.Json.Serialization;
using MessagePack;

namespace Swishmark.Rooms.Protocol;

// The messages between the game and the room server. They travel over the hub as MessagePack (the game
// and the bench) or JSON (any other client), and between the nodes of a cluster through Orleans; hence the
// serializer ids. New fields go at the end with new ids so an older peer still reads a newer message.
// Both encodings carry the same fields: MessagePack writes every public property by name (PascalCase), JSON
// every public property in camelCase, so a property computed from others is marked [IgnoreMember] and
// [JsonIgnore] both, and neither sends it. (TransformUpdate alone is a MessagePack array: see there.)

public static class RoomProtocol
{
    /// <summary>Raised when a message changes in a way an older client cannot read.</summary>
    public const int Version = 1;

    /// <summary>The port a server listens on and a client looks for when nothing else is said.</summary>
    public const int DefaultPort = 5480;

    public const string HubPath = "/rooms";
    public const string ConfigurationPath = "/config";

    /// <summary>The actor number of a room's creator; identities below <see cref="IdentitiesPerActor"/> belong to the scene and so to the creator.</summary>
    public const int CreatorActor = 1;

    /// <summary>Identities of actor n are n * 1000 + 1 to n * 1000 + 999.</summary>
    public const int IdentitiesPerActor = 1000;

    /// <summary>The owner of an identity: its actor number, or the creator for an identity of the scene.</summary>
    public static int OwnerOf(int identity) => identity < IdentitiesPerActor ? CreatorActor : identity / IdentitiesPerActor;

    // Methods the server calls on the client.
    public const string PlayerEnteredMethod = "playerEntered";
    public const string PlayerLeftMethod = "playerLeft";
    public const string SceneLoadMethod = "sceneLoad";
    public const string ObjectCreatedMethod = "objectCreated";
    public const string RemoteCallMethod = "remoteCall";
    public const string MovedMethod = "moved";
    public const string RefusedMethod = "refused";
}

/// <summary>
/// The first message of a connection: who is calling, in which region, speaking which version, and the
/// name the other members of its rooms see (empty for none).
/// </summary>
public sealed record HelloRequest(int ProtocolVersion, string Region, string UserId, string? PlayerName = null);

/// <summary>Code 0 on success; otherwise one of <see cref="RoomErrors"/> with its message.</summary>
[GenerateSerializer]
public sealed record OperationReply([property: Id(0)] int Code, [property: Id(1)] string Message)
{
    public static readonly OperationReply Ok = new(0, "");
    [IgnoreMember, JsonIgnore] public bool Succeeded => Code == 0;
}

public sealed record HelloReply(int Code, string Message, string Region);

[GenerateSerializer]
public sealed record RoomOptions(
    [property: Id(0)] bool IsVisible,
    [property: Id(1)] int MaxPlayers,
    [property: Id(2)] int PlayerTtlMs,
    [property: Id(3)] int EmptyRoomTtlMs);

public sealed record CreateRoomRequest(string Name, RoomOptions Options);

/// <summary>A join; the rejoin token from the room's earlier snapshot lets a player take its place back from an old connection.</summary>
public sealed record JoinRoomRequest(string Name, string? RejoinToken = null);

/// <summary>A member as the others see it: its actor number, whether it is away, and the name it chose ("" for none).</summary>
[GenerateSerializer]
public sealed record PlayerInfo([property: Id(0)] int Actor, [property: Id(1)] bool IsInactive, [property: Id(2)] string Name = "");

/// <summary>An object every member shows: its identity, owner, template and where it was created.</summary>
[GenerateSerializer]
public sealed record NetworkObjectInfo(
    [property: Id(0)] int Id,
    [property: Id(1)] int Owner,
    [property: Id(2)] string Template,
    [property: Id(3)] float X,
    [property: Id(4)] float Y,
    [property: Id(5)] float Rotation);

public sealed record InstantiateRequest(int Id, string Template, float X, float Y, float Rotation);

/// <summary>Arguments are a JSON array in text; the server checks its size and shape, never its meaning.</summary>
public sealed record RemoteCallRequest(int ViewId, string Method, string? Arguments, bool Buffered);

/// <summary>
/// Where an owned object is, stamped with the sender's clock in seconds. The busiest message by far, so in
/// MessagePack it is a plain array of its fields rather than a map of their names.
/// </summary>
[GenerateSerializer]
[MessagePackObject]
public sealed record TransformUpdate(
    [property: Id(0), Key(0)] int Id,
    [property: Id(1), Key(1)] float X,
    [property: Id(2), Key(2)] float Y,
    [property: Id(3), Key(3)] float Rotation,
    [property: Id(4), Key(4)] double Time);

/// <summary>What a member finds in a room on entering it: the players, the scene, and what the room kept, in order.</summary>
[GenerateSerializer]
public sealed record RoomSnapshot(
    [property: Id(0)] string Name,
    [property: Id(1)] string Region,
    [property: Id(2)] int LocalActor,
    [property: Id(3)] int MaxPlayers,
    [property: Id(4)] PlayerInfo[] Players,
    [property: Id(5)] int SceneIndex,
    [property: Id(6)] KeptEvent[] Kept)
{
    /// <summary>Proves on a later join that the joiner is this member, so it may replace a connection the server still holds.</summary>
    [Id(7)] public string RejoinToken { get; init; } = "";

    [IgnoreMember, JsonIgnore] public int ActivePlayerCount => Players.Count(p => !p.IsInactive);
}

/// <summary>One entry of a room's history that later arrivals replay: an object's creation or a kept remote call.</summary>
[GenerateSerializer]
public sealed record KeptEvent([property: Id(0)] NetworkObjectInfo? Created, [property: Id(1)] RemoteCallEvent? Call);

public sealed record RoomReply(int Code, string Message, RoomSnapshot? Room);

// Events pushed to members. Each names the client method it is delivered as.

[GenerateSerializer]
public abstract record RoomEvent
{
    [JsonIgnore, IgnoreMember] public abstract string ClientMethod { get; }

    /// <summary>What the client receives; the event itself unless it wraps a plainer message.</summary>
    [JsonIgnore, IgnoreMember] public virtual object ClientPayload => this;
}

[GenerateSerializer]
public sealed record PlayerEnteredEvent([property: Id(0)] PlayerInfo Player, [property: Id(1)] int PlayerCount) : RoomEvent
{
    [IgnoreMember, JsonIgnore] public override string ClientMethod => RoomProtocol.PlayerEnteredMethod;
}

[GenerateSerializer]
public sealed record PlayerLeftEvent([property: Id(0)] PlayerInfo Player, [property: Id(1)] int PlayerCount) : RoomEvent
{
    [IgnoreMember, JsonIgnore] public override string ClientMethod => RoomProtocol.PlayerLeftMethod;
}

[GenerateSerializer]
public sealed record SceneLoadEvent([property: Id(0)] int SceneIndex) : RoomEvent
{
    [IgnoreMember, JsonIgnore] public override string ClientMethod => RoomProtocol.SceneLoadMethod;
}

[GenerateSerializer]
public sealed record ObjectCreatedEvent([property: Id(0)] NetworkObjectInfo Object) : RoomEvent
{
    [IgnoreMember, JsonIgnore] public override string ClientMethod => RoomProtocol.ObjectCreatedMethod;
}

[GenerateSerializer]
public sealed record RemoteCallEvent(
    [property: Id(0)] int Sender,
    [property: Id(1)] int ViewId,
    [property: Id(2)] string Method,
    [property: Id(3)] string Arguments) : RoomEvent
{
    [IgnoreMember, JsonIgnore] public override string ClientMethod => RoomProtocol.RemoteCallMethod;
}

[GenerateSerializer]
public sealed record MovedEvent([property: Id(0)] TransformUpdate Update) : RoomEvent
{
    [IgnoreMember, JsonIgnore] public override string ClientMethod => RoomProtocol.MovedMethod;
    [IgnoreMember, JsonIgnore] public override object ClientPayload => Update;
}

/// <summary>Tells the sender of a message that gets no reply (a move) why it was dropped.</summary>
public sealed record Refusal(string Operation, int Code, string Message);
