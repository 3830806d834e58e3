using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Lobby;

/// <summary>The two kinds of room: a free-throw room plays the flexible style, an aimed-throw room the aimed one.</summary>
public enum RoomKind { Free, Aimed }

public static class RoomKinds
{
    /// <summary>The lobby's word for the kind of its last room attempt.</summary>
    public const string FreeWord = "free", AimedWord = "aimed";

    /// <summary>Another source's room attempt of no known kind: cancelling it still gives the fee back.</summary>
    public const string UnknownWord = "un";

    public static string Word(this RoomKind kind) => kind == RoomKind.Free ? FreeWord : AimedWord;

    public static RoomKind? FromWord(string word) => word switch
    {
        FreeWord => RoomKind.Free,
        AimedWord => RoomKind.Aimed,
        _ => null,
    };

    /// <summary>The profile's mode for a room of this kind: the room type whose online record plays its style.</summary>
    public static int SelectedMode(this RoomKind kind) => Content.Catalog.OnlineRoomTypeOf(aimed: kind == RoomKind.Aimed);

    /// <summary>
    /// The options of every room the lobby creates: private (never listed), two players, a player who drops
    /// keeps a place for 45 s; an empty room goes after 10 ms (free-throw) or at once (aimed-throw).
    /// </summary>
    public static RoomOptions Options(this RoomKind kind) => new(
        IsVisible: false,
        MaxPlayers: 2,
        PlayerTtlMs: 45000,
        EmptyRoomTtlMs: kind == RoomKind.Free ? 10 : 0);
}
