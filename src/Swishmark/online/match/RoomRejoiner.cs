using System.Collections;
using Swishmark.Engine;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;
using Swishmark.Online.Rooms;

namespace Swishmark.Online.Match;

/// <summary>
/// Brings a device that lost its connection back into its room while the room still holds its place (the
/// player's time-to-live): it connects again and rejoins the room by name every couple of seconds until it
/// is back or the time is up. The match goes on meanwhile; once back, the room replays what it kept (the
/// win notice among it). Leaving on purpose never triggers it.
/// </summary>
public sealed class RoomRejoiner : Component
{
    /// <summary>How long the room keeps a dropped player's place (the lobby's rooms keep it 45 s).</summary>
    public float PlayerTtlSeconds = 45;
    public float RetrySeconds = 2;

    private IRoomService? rooms;
    private string? roomName;
    private string region = "";
    private bool trying;

    /// <summary>Rejoins made so far (for the match's journal and tests).</summary>
    public int Rejoins { get; private set; }
    public bool IsTrying => trying;

    protected internal override void Start()
    {
        if (!Scene.Services.HasRooms) return;
        rooms = Scene.Services.Rooms;
        Remember(rooms.CurrentRoom);
        rooms.Disconnected += OnDisconnected;
        rooms.RoomJoined += OnRoomJoined;
        rooms.Connected += OnConnected;
    }

    protected internal override void OnDestroy()
    {
        if (rooms is null) return;
        rooms.Disconnected -= OnDisconnected;
        rooms.RoomJoined -= OnRoomJoined;
        rooms.Connected -= OnConnected;
    }

    private void Remember(RoomInfo? room)
    {
        if (room is null) return;
        roomName = room.Name;
        region = room.Region;
    }

    private void OnDisconnected(DisconnectCause cause)
    {
        if (cause != DisconnectCause.ConnectionLost || roomName is null || trying) return;
        trying = true;
        Log.Write($"online match: connection lost, rejoining room {roomName}");
        StartRoutine(Retry());
    }

    // Counted on the wall clock: the room's time-to-live runs in real time, whatever pace the frames keep.
    private IEnumerator Retry()
    {
        var lost = System.Diagnostics.Stopwatch.StartNew();
        var nextTry = 0.0;
        while (trying && lost.Elapsed.TotalSeconds < PlayerTtlSeconds)
        {
            if (rooms!.CurrentRoom is not null) break;
            if (lost.Elapsed.TotalSeconds >= nextTry)
            {
                nextTry = lost.Elapsed.TotalSeconds + RetrySeconds;
                if (!rooms.IsConnected) rooms.Connect(region);
                else rooms.JoinRoom(roomName!);
            }
            yield return Wait.NextFrame;
        }
        if (trying) Log.Write($"online match: could not rejoin room {roomName}");
        trying = false;
    }

    private void OnConnected()
    {
        if (trying) rooms!.JoinRoom(roomName!);
    }

    private void OnRoomJoined(RoomInfo room)
    {
        if (!trying || room.Name != roomName) return;
        trying = false;
        Rejoins++;
        Log.Write($"online match: back in room {room.Name}");
    }
}
