using Orleans.Concurrency;
using Swishmark.Rooms.Protocol;
using Swishmark.Rooms.Rooms;

namespace Swishmark.Rooms.Matchmaking;

/// <summary>The node that holds a waiting player's connection, as the queue sees it.</summary>
public interface IQuickMatchMailbox : IGrainObserver
{
    /// <summary>The player now sits in a room: <paramref name="roomKey"/> and what entering it gave.</summary>
    [OneWay] Task Matched(string connectionId, string roomKey, JoinResult seat);

    /// <summary>The queue gave up the player's wait.</summary>
    [OneWay] Task Ended(string connectionId, int code, string message);
}

/// <summary>A waiting player: where they are connected, who they are, and the room options they asked for.</summary>
[GenerateSerializer]
public sealed record QueueTicket(
    [property: Id(0)] MemberAddress Member,
    [property: Id(1)] string UserId,
    [property: Id(2)] string PlayerName,
    [property: Id(3)] RoomOptions Options,
    [property: Id(4)] IQuickMatchMailbox Mailbox,
    [property: Id(5)] string ClientAddress);

/// <summary>The waiting queue of one style in one region; one activation in the whole cluster, so players on any node meet.</summary>
public interface IQuickMatchGrain : IGrainWithStringKey
{
    Task<OperationReply> Enter(QueueTicket ticket);

    /// <summary>Says whether the connection was still waiting (false once it has been paired or its wait ended).</summary>
    Task<bool> Leave(string connectionId);

    Task<int> WaitingCount();
}

public static class QueueKeys
{
    public static string Of(string region, string kind) => region + "/" + kind;
}
