using Orleans.Concurrency;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Rooms;

/// <summary>
/// The node that holds a member's connection, as the room grain sees it. The grain reaches members only
/// through it, so the two members of a room may be connected to different nodes.
/// </summary>
public interface INodeMailbox : IGrainObserver
{
    [OneWay] Task Deliver(string[] connectionIds, RoomEvent roomEvent);

    /// <summary>Tells a connection's node who else is active in its room, so moves can go straight to them.</summary>
    [OneWay] Task UpdatePeers(string connectionId, string roomKey, MemberAddress[] peers);

    /// <summary>The member of this connection rejoined the room on another connection: this one is no longer in it.</summary>
    [OneWay] Task Replaced(string connectionId, string roomKey);

    /// <summary>Whether this node still has the connection and it sits in that room (asked by a room taken up from the store).</summary>
    Task<bool> Seats(string connectionId, string roomKey);
}

[GenerateSerializer]
public sealed record MemberAddress(
    [property: Id(0)] string ConnectionId,
    [property: Id(1)] string NodeId,
    [property: Id(2)] INodeMailbox Mailbox)
{
    /// <summary>The silo of the member's node, watched so a member of a lost node can be let go.</summary>
    [Id(3)] public SiloAddress? Silo { get; init; }

    /// <summary>The member's actor number in its room, once the room has given it one.</summary>
    [Id(4)] public int Actor { get; init; }

    /// <summary>The name the member chose, which the other members see ("" for none).</summary>
    [Id(5)] public string PlayerName { get; init; } = "";
}

[GenerateSerializer]
public sealed record JoinResult(
    [property: Id(0)] int Code,
    [property: Id(1)] string Message,
    [property: Id(2)] RoomSnapshot? Room,
    [property: Id(3)] MemberAddress[] Peers)
{
    public static JoinResult Failed(int code, string message) => new(code, message, null, []);
}

/// <summary>One room, keyed by region and name: lives on one node of the cluster.</summary>
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Creates the room for a client of the given address, if the node still has room for it.</summary>
    Task<JoinResult> Create(MemberAddress member, string userId, RoomOptions options, string clientAddress);
    /// <summary>
    /// Creates a room for a quick match's pair and seats both, the first as its creator, in one step: nobody
    /// else ever joins it, and its two players rejoin it with their tokens.
    /// </summary>
    Task<MatchSeats> CreateMatch(MatchPlayer creator, MatchPlayer joiner, RoomOptions options, string clientAddress);
    /// <summary>Joins, or rejoins: a member's place (active elsewhere or away) is taken back only with its rejoin token.</summary>
    Task<JoinResult> Join(MemberAddress member, string userId, string? rejoinToken);
    Task Leave(string connectionId);

    /// <summary>
    /// The member's connection was cut by its own node stopping: it did not leave, and holds its place and the
    /// room as a member lost with its node, to come back through another node or the same one restarted.
    /// </summary>
    Task Lost(string connectionId);
    Task<OperationReply> LoadScene(string connectionId, int sceneIndex);
    Task<OperationReply> Instantiate(string connectionId, NetworkObjectInfo obj);
    Task<OperationReply> Call(string connectionId, int viewId, string method, string arguments, bool keep);

    /// <summary>Does nothing but activate the grain, so a sheltered room is taken back (see RoomShelter).</summary>
    Task Wake();

    /// <summary>A new room of its creator's address takes this one's place: it ends if nobody is in it (see RoomCensus).</summary>
    [OneWay] Task GiveWay();
}

/// <summary>One of a quick match's pair: where it is connected and who it is.</summary>
[GenerateSerializer]
public sealed record MatchPlayer([property: Id(0)] MemberAddress Member, [property: Id(1)] string UserId);

/// <summary>What seating a pair gave each of them; both failed with the same code when the room could not be made.</summary>
[GenerateSerializer]
public sealed record MatchSeats([property: Id(0)] JoinResult Creator, [property: Id(1)] JoinResult Joiner);

public static class RoomKeys
{
    /// <summary>The same name in two regions is two rooms.</summary>
    public static string Of(string region, string name) => region + "/" + name;
}
