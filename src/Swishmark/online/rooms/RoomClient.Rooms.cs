using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

// The lobby, entering and leaving rooms (created, joined, given up), the other members coming and going,
// and the room's scene.
public sealed partial class RoomClient
{
    private bool entering;
    private bool abandonEntry;
    private int loadedScene = -1;
    private string? sceneRoom; // the room whose scene stays loaded while this device rejoins it
    private (string Region, string Name, string Token)? lastRoom; // lets a join of the same room take this player's place back

    public bool JoinLobby()
    {
        if (connection is not { } link) return false;
        Request(link, "JoinLobby", null, reply =>
        {
            if (!reply.Succeeded) { RequestRefused?.Invoke(reply.Code, reply.Message); return; }
            InLobby = true;
            LobbyJoined?.Invoke();
        });
        return true;
    }

    public bool CreateRoom(string name, RoomOptions roomOptions) =>
        Enter("CreateRoom", new CreateRoomRequest(name, roomOptions), created: true);

    /// <summary>Joins by name; a join of the room this player was last in carries its rejoin token, so a place held by a lost connection comes back.</summary>
    public bool JoinRoom(string name) =>
        Enter("JoinRoom", new JoinRoomRequest(name, lastRoom is { } last && last.Name == name && last.Region == serverRegion ? last.Token : null), created: false);

    private bool Enter(string method, object request, bool created)
    {
        if (connection is not { } link || CurrentRoom is not null || entering) return false;
        entering = true;
        reports.HoldRoomEvents();
        _ = EnterAsync(link, method, request, created);
        return true;
    }

    private async Task EnterAsync(HubConnection link, string method, object request, bool created)
    {
        RoomReply reply;
        var tries = 0;
        while (true)
        {
            try
            {
                reply = await link.InvokeAsync<RoomReply>(method, request);
            }
            catch (Exception e) // the network boundary: whatever went wrong becomes a report, never a crash
            {
                reply = new RoomReply(RoomErrors.ServerError, e.Message, null);
            }
            if (!RoomErrors.IsRetryable(reply.Code) || tries >= retryDelays.Length) break;
            await Task.Delay(retryDelays[tries++]);
        }
        reports.Release(() => Entered(reply, created));
    }

    private void Entered(RoomReply reply, bool created)
    {
        entering = false;
        if (abandonEntry)
        {
            abandonEntry = false;
            if (reply.Room is not null && connection is { } link) Request(link, "LeaveRoom", null, _ => { });
            return;
        }
        if (reply.Room is not { } snapshot)
        {
            (created ? RoomCreationFailed : RoomJoinFailed)?.Invoke(reply.Code, reply.Message);
            return;
        }
        var room = new RoomInfo(snapshot.Name, snapshot.Region, snapshot.LocalActor, snapshot.ActivePlayerCount, snapshot.MaxPlayers);
        if (room.Name != sceneRoom) loadedScene = -1;
        sceneRoom = null;
        CurrentRoom = room;
        lastRoom = (snapshot.Region, snapshot.Name, snapshot.RejoinToken);
        names.Clear();
        foreach (var player in snapshot.Players) names[player.Actor] = player.Name ?? ""; // none from an older server
        nextObject = snapshot.Kept
            .Select(k => k.Created?.Id ?? 0)
            .Where(id => RoomProtocol.OwnerOf(id) == room.LocalActor && id >= RoomProtocol.IdentitiesPerActor)
            .Select(id => id % RoomProtocol.IdentitiesPerActor)
            .DefaultIfEmpty(0).Max();
        if (created) RoomCreated?.Invoke(room);
        RoomJoined?.Invoke(room);
        OpenLane(room);
        if (snapshot.SceneIndex >= 0) OnSceneLoad(snapshot.SceneIndex);
        // What the room kept, in the order it happened: objects to show and calls to run.
        foreach (var kept in snapshot.Kept)
        {
            if (kept.Created is { } obj) OnObjectCreated(obj);
            else if (kept.Call is { } call && call.Sender != room.LocalActor) OnRemoteCall(call);
        }
    }

    /// <summary>
    /// Leaves the room, or gives up the room being created or joined: then no report of that attempt
    /// follows (the lobby has already taken it back), and a room it did get into is left at once.
    /// </summary>
    public bool LeaveRoom()
    {
        if (connection is not { } link) return false;
        if (entering)
        {
            abandonEntry = true;
            if (quickKind is not null) LeaveQueue(link);
            return true;
        }
        if (CurrentRoom is null) return false;
        ForgetRoom();
        Request(link, "LeaveRoom", null, _ => { });
        return true;
    }

    /// <param name="keepScene">After a lost connection: rejoining the same room does not report its scene again,
    /// since this device is still playing it.</param>
    private void ForgetRoom(bool keepScene = false)
    {
        sceneRoom = keepScene ? CurrentRoom?.Name ?? sceneRoom : null;
        if (!keepScene) loadedScene = -1;
        CurrentRoom = null;
        entering = false;
        quickKind = null;
        names.Clear();
        abandonEntry = false;
        copies.Clear();
        outgoing.Clear();
        CloseLane();
    }

    private void OnPlayerEntered(PlayerEnteredEvent e)
    {
        if (CurrentRoom is not { } room) return;
        CurrentRoom = room with { PlayerCount = e.PlayerCount };
        var name = e.Player.Name ?? ""; // none from an older server
        names[e.Player.Actor] = name;
        PlayerEntered?.Invoke(new RemotePlayer(e.Player.Actor, false, e.PlayerCount, name));
    }

    private void OnPlayerLeft(PlayerLeftEvent e)
    {
        if (CurrentRoom is not { } room) return;
        CurrentRoom = room with { PlayerCount = e.PlayerCount };
        PlayerLeft?.Invoke(new RemotePlayer(e.Player.Actor, e.Player.IsInactive, e.PlayerCount, e.Player.Name ?? ""));
    }

    // ---- scenes ----

    /// <summary>
    /// The creator's load is sent to the room, and reported here once the room has it. Anyone else's load
    /// is only local, as the room follows its creator; a synced load of the scene already loaded is not repeated.
    /// </summary>
    public bool LoadScene(int sceneIndex)
    {
        if (connection is not { } link || CurrentRoom is not { } room) return false;
        if (!room.IsCreator)
        {
            reports.Post(() => ReportScene(sceneIndex));
            return true;
        }
        Request(link, "LoadScene", sceneIndex, reply =>
        {
            if (reply.Succeeded) ReportScene(sceneIndex);
            else RequestRefused?.Invoke(reply.Code, reply.Message);
        });
        return true;
    }

    private void OnSceneLoad(int sceneIndex)
    {
        if (CurrentRoom is not null && AutomaticallySyncScene) ReportScene(sceneIndex);
    }

    private void ReportScene(int sceneIndex)
    {
        if (CurrentRoom is null || sceneIndex == loadedScene) return;
        loadedScene = sceneIndex;
        SceneLoadRequested?.Invoke(sceneIndex);
    }
}
