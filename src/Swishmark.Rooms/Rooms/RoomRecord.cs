using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>
/// A room as it is stored between activations: plain data its rules are rebuilt from (<see cref="Room.Restore"/>),
/// written by <see cref="Room.ToRecord"/>. Rejoin tokens are only there as hashes. New fields go at the end with
/// new ids, so a node reads what an older one stored.
/// </summary>
[GenerateSerializer]
public sealed record RoomRecord(
    [property: Id(0)] string Name,
    [property: Id(1)] string Region,
    [property: Id(2)] RoomOptions Options,
    [property: Id(3)] bool MembersOnly,
    [property: Id(4)] int SceneIndex,
    [property: Id(5)] int NextActor,
    [property: Id(6)] DateTimeOffset? RemoveRoomAt,
    [property: Id(7)] MemberRecord[] Members,
    [property: Id(8)] KeptRecord[] Kept);

[GenerateSerializer]
public sealed record MemberRecord(
    [property: Id(0)] int Actor,
    [property: Id(1)] string UserId,
    [property: Id(2)] byte[] RejoinTokenHash,
    [property: Id(3)] string Name,
    [property: Id(4)] MemberAddress? Address,
    [property: Id(5)] DateTimeOffset? RemoveAt,
    [property: Id(6)] bool LostWithNode,
    [property: Id(7)] int ObjectsCreated,
    [property: Id(8)] string[] KeptMethods);

/// <summary>An entry of the history with its size and the actor it was kept for beyond the caps (0 for none).</summary>
[GenerateSerializer]
public sealed record KeptRecord([property: Id(0)] KeptEvent Event, [property: Id(1)] int Size, [property: Id(2)] int ReservedFor);
