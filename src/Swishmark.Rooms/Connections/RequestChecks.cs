using System.Text;
using System.Text.Json;
using Swishmark.Rooms.Hosting;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Checks what a client sends before anything acts on it. Each check gives null when the input is fine,
/// or the reply that says what is wrong with it.
/// </summary>
public sealed class RequestChecks(RoomServerSettings settings)
{
    private const int MaxUserIdLength = 64;
    private const float MaxCoordinate = 1e6f;
    private readonly HashSet<string> templates = new(settings.Game.Templates, StringComparer.Ordinal);
    private readonly HashSet<string> methods = new(settings.Game.Methods, StringComparer.Ordinal);
    private readonly RoomServerSettings.LimitSection limits = settings.Limits;

    public OperationReply? Hello(HelloRequest? request)
    {
        if (request is null) return Invalid("Hello needs a protocol version, a region and a user id.");
        if (request.ProtocolVersion != RoomProtocol.Version)
            return RoomErrors.Reply(RoomErrors.UnsupportedVersion,
                $"This server speaks room protocol {RoomProtocol.Version}, not {request.ProtocolVersion}: update the game.");
        if (!RegionCodes.IsWellFormed(request.Region))
            return Invalid($"A region code is empty or up to {RegionCodes.MaxLength} lower-case letters.");
        if (string.IsNullOrEmpty(request.UserId) || request.UserId.Length > MaxUserIdLength
            || !request.UserId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return Invalid($"A user id is 1 to {MaxUserIdLength} letters, digits, '-' or '_'.");
        if (request.PlayerName is { Length: > 0 } name && PlayerNames.Problem(name) is { } badName) return Invalid(badName);
        return null;
    }

    /// <summary>
    /// Letters, digits, spaces and '-', '_', '.' only: no control or format characters (which reorder or
    /// hide text), no marks, and no replacement character, which is what invalid UTF-8 arrives as.
    /// </summary>
    public OperationReply? RoomName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Invalid("A room name is needed.");
        if (name.Length > limits.MaxRoomNameLength) return Invalid($"Room names are at most {limits.MaxRoomNameLength} characters.");
        if (!name.All(IsNameCharacter)) return Invalid("Room names hold letters, digits, spaces, '-', '_' and '.' only.");
        return null;
    }

    private static bool IsNameCharacter(char c) => c is ' ' or '-' or '_' or '.' || char.GetUnicodeCategory(c) switch
    {
        System.Globalization.UnicodeCategory.UppercaseLetter or System.Globalization.UnicodeCategory.LowercaseLetter
            or System.Globalization.UnicodeCategory.TitlecaseLetter or System.Globalization.UnicodeCategory.OtherLetter
            or System.Globalization.UnicodeCategory.DecimalDigitNumber => true,
        _ => false,
    };

    public OperationReply? Options(RoomOptions? options)
    {
        if (options is null) return Invalid("Creating a room needs its options.");
        if (options.MaxPlayers < 1 || options.MaxPlayers > limits.MaxPlayersPerRoom)
            return Invalid($"A room holds 1 to {limits.MaxPlayersPerRoom} players, not {options.MaxPlayers}.");
        if (options.PlayerTtlMs < 0 || options.PlayerTtlMs > limits.MaxPlayerTtlMs)
            return Invalid($"The player time-to-live is 0 to {limits.MaxPlayerTtlMs} ms, not {options.PlayerTtlMs}.");
        if (options.EmptyRoomTtlMs < 0 || options.EmptyRoomTtlMs > limits.MaxEmptyRoomTtlMs)
            return Invalid($"The empty-room time-to-live is 0 to {limits.MaxEmptyRoomTtlMs} ms, not {options.EmptyRoomTtlMs}.");
        return null;
    }

    public OperationReply? Instantiate(InstantiateRequest? request)
    {
        if (request is null) return Invalid("Creating an object needs its identity, template, position and rotation.");
        if (request.Template is null || !templates.Contains(request.Template))
            return RoomErrors.Reply(RoomErrors.TemplateNotRegistered, $"\"{Shorten(request.Template)}\" is not a registered template.");
        return Transform(request.X, request.Y, request.Rotation);
    }

    /// <summary>The fields of a move on their own; whose it is and whether its time fits the sender's clock are the hub's to check.</summary>
    public OperationReply? Transform(TransformUpdate? update) =>
        update is null ? Invalid("A move needs an identity, a position and a rotation.")
        : !double.IsFinite(update.Time) || Math.Abs(update.Time) > MaxClockSeconds ? BadMoveTime
        : Transform(update.X, update.Y, update.Rotation);

    /// <summary>
    /// A move from <paramref name="session"/>, over the hub or its lane: the fields, then that the sender
    /// owns the object, that the time fits its clock, and its move rate.
    /// </summary>
    public OperationReply? Move(ClientSession session, int id, float x, float y, float rotation, double time) =>
        !double.IsFinite(time) || Math.Abs(time) > MaxClockSeconds ? BadMoveTime
        : Transform(x, y, rotation) ?? (!session.IsOwnerOf(id) ? NotYours
            : !session.FitsMoveClock(time, limits.MaxMoveClockSkewSeconds) ? BadMoveTime
            : !session.Moves.TryTake() ? TooFast
            : null);

    private static readonly OperationReply NotYours =
        RoomErrors.Reply(RoomErrors.NotOwner, "Only an object's owner moves it, and only after creating it in the room.");
    private static readonly OperationReply TooFast = RoomErrors.Reply(RoomErrors.TooManyRequests, "Too many requests: slow down and try again.");

    /// <summary>Senders stamp moves with their clock in seconds since they started, which stays far below this.</summary>
    private const double MaxClockSeconds = 1e9;

    public static readonly OperationReply BadMoveTime = Invalid("A move's time stamp must be a finite number of seconds close to the sender's clock.");

    public OperationReply? Call(RemoteCallRequest? request)
    {
        if (request is null) return Invalid("A remote call needs an identity and a method name.");
        if (request.ViewId <= 0) return Invalid($"{request.ViewId} is not an identity.");
        if (request.Method is null || !methods.Contains(request.Method))
            return RoomErrors.Reply(RoomErrors.MethodNotRegistered, $"\"{Shorten(request.Method)}\" is not a registered method.");
        if (request.Arguments is null) return null;
        if (Encoding.UTF8.GetByteCount(request.Arguments) > limits.MaxArgumentBytes)
            return RoomErrors.Reply(RoomErrors.MessageTooLarge, $"Remote call arguments are at most {limits.MaxArgumentBytes} bytes.");
        return IsJsonArray(request.Arguments) ? null : Invalid("Remote call arguments must be a JSON array.");
    }

    private static OperationReply? Transform(float x, float y, float rotation) =>
        float.IsFinite(x) && float.IsFinite(y) && float.IsFinite(rotation) && Math.Abs(x) <= MaxCoordinate && Math.Abs(y) <= MaxCoordinate
            ? null
            : Invalid("Positions and rotations must be finite numbers within the court's bounds.");

    private static bool IsJsonArray(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            return doc.RootElement.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Echo a bad name back, but never a huge one.
    private static string Shorten(string? text) => text is null ? "" : text.Length <= 40 ? text : text[..40] + "...";

    private static OperationReply Invalid(string message) => RoomErrors.Reply(RoomErrors.InvalidRequest, message);
}
