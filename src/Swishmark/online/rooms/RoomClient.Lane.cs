using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Engine;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

// The move lane: a connection of its own for moves, opened for each room entered; the hub carries them
// while it is not open.
public sealed partial class RoomClient
{
    private MoveLaneLink? lane; // moves go here while it is open, over the hub otherwise
    private int laneAttempt; // each room entered and left starts a new one; a lane opened for an older one is closed
    private bool laneProblemLogged;

    /// <summary>Whether moves go over the move lane now (rather than the hub connection).</summary>
    internal bool MovesOverLane => lane is not null;

    /// <summary>
    /// Opens the move lane for the room just entered. Until it is open, and for good if the server has
    /// none or it fails, moves go over the hub connection as they always could.
    /// </summary>
    private void OpenLane(RoomInfo room)
    {
        if (connection is not { } link || serverAddress is not { } server) return;
        var mine = ++laneAttempt;
        _ = Task.Run(async () =>
        {
            var (opened, problem) = await MoveLaneLink.OpenAsync(link, server, room.LocalActor, ReceivedOnLane);
            reports.Post(() =>
            {
                if (mine != laneAttempt || connection != link || CurrentRoom?.Name != room.Name)
                {
                    if (opened is not null) _ = opened.DisposeAsync();
                    return;
                }
                if (opened is null)
                {
                    LaneProblem(problem);
                    return;
                }
                lane = opened;
                _ = WatchLane(opened);
            });
        });
    }

    private async Task WatchLane(MoveLaneLink opened)
    {
        var why = await opened.Ended;
        reports.Post(() =>
        {
            if (lane != opened) return; // closed on purpose
            lane = null;
            LaneProblem(why);
            _ = opened.DisposeAsync();
        });
    }

    private void CloseLane()
    {
        laneAttempt++;
        if (lane is not { } open) return;
        lane = null;
        _ = open.DisposeAsync();
    }

    private void LaneProblem(string why)
    {
        if (laneProblemLogged) return;
        laneProblemLogged = true;
        Log.Write($"rooms: moves go over the hub connection instead of a move lane: {why}");
    }

    private void ReceivedOnLane(MoveFrame move)
    {
        var arrived = Now; // stamped on arrival, not when the frame gets to it
        reports.PostRoomEvent(() => OnMoved(move.ToUpdate(), arrived));
    }

    private static async Task SendQuietly(HubConnection link, TransformUpdate update)
    {
        try
        {
            await link.SendAsync("Move", update);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or TaskCanceledException)
        {
            // The connection is going; its Closed report says so.
        }
    }
}
