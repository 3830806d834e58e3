using System.Collections.Concurrent;
using System.Security.Cryptography;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Lanes;

/// <summary>Why a lane's ticket was turned down; <see cref="None"/> when it was good.</summary>
public enum TicketProblem { None, Unknown, Expired, OtherMember, SeatGone }

/// <summary>
/// The move lane's tickets. Each is <see cref="LaneHello.TicketBytes"/> bytes from the cryptographic
/// generator, bound to one hub connection and one seat of it (the seat's number and actor), good once,
/// for a short time. A connection holds at most one ticket (a new one replaces it) and its ticket goes
/// with it, so the book never holds more than the node's connections.
/// </summary>
public sealed class LaneTicketBook(TimeProvider clock, TimeSpan lifetime)
{
    /// <summary>What a ticket was given for.</summary>
    public sealed record Holder(string ConnectionId, long SeatNumber, int Actor, long IssuedAt);

    private readonly ConcurrentDictionary<string, Holder> byTicket = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> byConnection = new(StringComparer.Ordinal);

    public int Count => byTicket.Count;

    public string Issue(string connectionId, long seatNumber, int actor)
    {
        var ticket = Base64UrlTicket();
        if (byConnection.TryGetValue(connectionId, out var old)) byTicket.TryRemove(old, out _);
        byTicket[ticket] = new Holder(connectionId, seatNumber, actor, clock.GetTimestamp());
        byConnection[connectionId] = ticket;
        return ticket;
    }

    /// <summary>
    /// Takes a ticket out of the book, whatever the outcome (so a ticket tried by the wrong member is
    /// spent too), and says whether it lets <paramref name="actor"/> in. <paramref name="holder"/> is who
    /// it was given to, when it was known.
    /// </summary>
    public TicketProblem Redeem(string ticket, int actor, out Holder? holder)
    {
        if (!byTicket.TryRemove(ticket, out holder)) return TicketProblem.Unknown;
        byConnection.TryRemove(new KeyValuePair<string, string>(holder.ConnectionId, ticket));
        if (clock.GetElapsedTime(holder.IssuedAt) > lifetime) return TicketProblem.Expired;
        return holder.Actor != actor ? TicketProblem.OtherMember : TicketProblem.None;
    }

    /// <summary>The connection has gone: its ticket, if any, with it.</summary>
    public void Forget(string connectionId)
    {
        if (byConnection.TryRemove(connectionId, out var ticket)) byTicket.TryRemove(ticket, out _);
    }

    private static string Base64UrlTicket()
    {
        Span<byte> bytes = stackalloc byte[LaneHello.TicketBytes];
        RandomNumberGenerator.Fill(bytes);
        return System.Buffers.Text.Base64Url.EncodeToString(bytes);
    }
}
