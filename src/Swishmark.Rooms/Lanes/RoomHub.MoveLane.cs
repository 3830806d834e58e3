using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

public sealed partial class RoomHub
{
    private static readonly MoveLaneReply NoLanes =
        new(RoomErrors.InvalidRequest, "This server carries moves over the hub only.", "", "");

    /// <summary>
    /// A ticket for this member's move lane, good once and for a short time, for the seat it holds now.
    /// Asked for like any other call, and counted against the same rate.
    /// </summary>
    public MoveLaneReply OpenMoveLane()
    {
        if (Session is not { } session) return LaneRefused(NotConnected);
        if (session.Seat is not { } seat) return LaneRefused(NotInRoom);
        if (!session.Calls.TryTake()) return LaneRefused(TooFast);
        if (!settings.Value.Server.MoveLanes) return NoLanes;
        return new MoveLaneReply(0, "", tickets.Issue(Context.ConnectionId, session.SeatNumber, seat.Actor), LaneProtocol.Path);
    }

    private MoveLaneReply LaneRefused(OperationReply refused)
    {
        Refused(LaneProtocol.OpenMethod, refused);
        return new MoveLaneReply(refused.Code, refused.Message, "", "");
    }
}
