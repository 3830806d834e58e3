namespace Swishmark.Rooms.Protocol;

/// <summary>
/// Failure codes of the room server. The first three are the ones the lobby reacts to by number; the rest
/// are ours, in a block of their own, each with a message a player or maintainer can act on.
/// </summary>
public static class RoomErrors
{
    public const int NameTaken = 32766;
    public const string NameTakenMessage = "A game with the specified id already exist.";

    public const int RoomNotFound = 32758;
    public const string RoomNotFoundMessage = "Game does not exist";

    public const int RoomFull = 32765;
    public const string RoomFullMessage = "Game full";

    public const int InvalidRequest = 32700;
    public const int NotConnected = 32701;
    public const int NotInRoom = 32702;
    public const int AlreadyInRoom = 32703;
    public const int AlreadyActive = 32704;
    public const int NotOwner = 32705;
    public const int NotCreator = 32706;
    public const int MethodNotRegistered = 32707;
    public const int TemplateNotRegistered = 32708;
    public const int MessageTooLarge = 32709;
    public const int TooManyRequests = 32710;
    public const int RoomHistoryFull = 32711;
    public const int TooManyObjects = 32712;
    public const int UnsupportedVersion = 32713;
    public const int ServerError = 32714;
    public const int TooManyConnections = 32715;
    public const int TooManyRoomsFromAddress = 32716;
    public const int ServerFull = 32717;
    public const int ServerLowOnMemory = 32718;
    /// <summary>The room service is changing (a node joined or was lost): the same request may succeed in a moment.</summary>
    public const int TryAgain = 32719;

    /// <summary>Codes a client may simply send again after a short wait.</summary>
    public static bool IsRetryable(int code) => code == TryAgain;

    public static OperationReply Reply(int code, string message) => new(code, message);
}
