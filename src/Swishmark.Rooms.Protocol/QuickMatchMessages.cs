namespace Swishmark.Rooms.Protocol;

/// <summary>
/// Quick match: a player asks for an opponent of a style in their region instead of naming a room. The
/// server pairs the two who have waited longest, makes a private room for them and seats both; the one
/// who waited longer creates it. From there the room is like any other.
/// </summary>
public static class QuickMatchProtocol
{
    public const string Free = "free", Aimed = "aimed";

    /// <summary>Pushed to a paired player: the <see cref="RoomSnapshot"/> of the room it now sits in.</summary>
    public const string MatchedMethod = "matched";

    /// <summary>Pushed when the server ends a wait without a pairing (<see cref="QuickMatchEnded"/>).</summary>
    public const string EndedMethod = "quickMatchEnded";

    public static bool IsKind(string? kind) => kind is Free or Aimed;
}

/// <summary>Waits for an opponent of this style ("free" or "aimed"); the room made for the pair gets the options of the one who waited longer.</summary>
public sealed record QuickMatchRequest(string Kind, RoomOptions Options);

/// <summary>Why the server gave up a player's wait.</summary>
public sealed record QuickMatchEnded(int Code, string Message);

/// <summary>Failure codes of quick match, in a block of their own beside the rooms'.</summary>
public static class QuickMatchErrors
{
    public const int AlreadyWaiting = 32730;
    public const int QueueFull = 32731;
    public const int WaitedTooLong = 32732;
    public const int NoRoom = 32733;
    public const int WaitingForMatch = 32734;
}
