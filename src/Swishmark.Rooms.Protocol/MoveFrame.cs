using System.Buffers.Binary;

namespace Swishmark.Rooms.Protocol;

/// <summary>
/// A move on the move lane: the same fields as <see cref="TransformUpdate"/>, as a value, so reading,
/// queueing and writing one makes no objects. On the wire it is one binary WebSocket message of exactly
/// <see cref="Size"/> bytes, little-endian: identity (int32) at 0, x (float32) at 4, y (float32) at 8,
/// rotation (float32) at 12, time (float64, the sender's clock in seconds) at 16. The same frame goes
/// both ways: the server sends a partner's move as it came.
/// </summary>
public readonly record struct MoveFrame(int Id, float X, float Y, float Rotation, double Time)
{
    public const int Size = 24;

    public static MoveFrame Of(TransformUpdate update) => new(update.Id, update.X, update.Y, update.Rotation, update.Time);

    public TransformUpdate ToUpdate() => new(Id, X, Y, Rotation, Time);

    /// <summary>Reads a frame; false when <paramref name="bytes"/> is not exactly one frame long.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out MoveFrame frame)
    {
        if (bytes.Length != Size)
        {
            frame = default;
            return false;
        }
        frame = new MoveFrame(
            BinaryPrimitives.ReadInt32LittleEndian(bytes),
            BinaryPrimitives.ReadSingleLittleEndian(bytes[4..]),
            BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]),
            BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]),
            BinaryPrimitives.ReadDoubleLittleEndian(bytes[16..]));
        return true;
    }

    /// <summary>Writes the frame into the first <see cref="Size"/> bytes of <paramref name="bytes"/>.</summary>
    public void Write(Span<byte> bytes)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes, Id);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[4..], X);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[8..], Y);
        BinaryPrimitives.WriteSingleLittleEndian(bytes[12..], Rotation);
        BinaryPrimitives.WriteDoubleLittleEndian(bytes[16..], Time);
    }
}

/// <summary>
/// The move lane: a WebSocket beside the hub that carries only moves, as <see cref="MoveFrame"/>s. A member
/// in a room asks the hub for a ticket (<see cref="OpenMethod"/>), opens <see cref="Path"/> and sends its
/// <see cref="LaneHello"/> first; the hub connection stays the member's identity for everything else.
/// </summary>
public static class LaneProtocol
{
    public const string Path = "/moves";
    public const string OpenMethod = "OpenMoveLane";
}

/// <summary>The hub's answer to <see cref="LaneProtocol.OpenMethod"/>: code 0 and a ticket for the lane, or a refusal.</summary>
public sealed record MoveLaneReply(int Code, string Message, string Ticket, string Path);

/// <summary>
/// The lane's first message, binary, <see cref="Size"/> bytes: the ticket's <see cref="TicketBytes"/> bytes
/// (the hub's ticket text is their unpadded base64url) then the member's actor number (int32, little-endian).
/// </summary>
public static class LaneHello
{
    public const int TicketBytes = 32;
    public const int Size = TicketBytes + 4;

    /// <summary>The hello for a ticket; null when the ticket text is not one.</summary>
    public static byte[]? Write(string ticket, int actor)
    {
        var bytes = new byte[Size];
        if (!System.Buffers.Text.Base64Url.TryDecodeFromChars(ticket, bytes, out var written) || written != TicketBytes) return null;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(TicketBytes), actor);
        return bytes;
    }

    public static bool TryRead(ReadOnlySpan<byte> bytes, out string ticket, out int actor)
    {
        (ticket, actor) = ("", 0);
        if (bytes.Length != Size) return false;
        ticket = System.Buffers.Text.Base64Url.EncodeToString(bytes[..TicketBytes]);
        actor = BinaryPrimitives.ReadInt32LittleEndian(bytes[TicketBytes..]);
        return true;
    }
}
