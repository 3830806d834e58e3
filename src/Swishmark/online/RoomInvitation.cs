using Swishmark.Platform;

namespace Swishmark.Online;

/// <summary>
/// The invitation to a room: the words a friend gets, and where they go. The sharing screen sets
/// <see cref="Sharer"/> to its share sheet; until then an invitation is logged and kept in <see cref="Last"/>.
/// </summary>
public static class RoomInvitation
{
    public const string Subject = "Swishmark";

    /// <summary>The invitation's text, the room's name at its end between straight double quotes.</summary>
    public static string Text(string roomName) =>
        "I challenge you to a match!\nThe winner will get 200 coins!\nJoin the room: \"" + roomName + "\"";

    /// <summary>The last invitation sent, for the player's own record.</summary>
    public static string? Last { get; private set; }

    /// <summary>Shares the text of an invitation (subject and text); the game does not learn whether the player sent it.</summary>
    public static Action<string, string>? Sharer { get; set; }

    /// <summary>Invites a friend to the room of that name.</summary>
    public static void Share(string roomName)
    {
        var text = Text(roomName);
        Last = text;
        Log.Write("invitation to room \"" + roomName + "\"");
        Sharer?.Invoke(Subject, text);
    }
}
