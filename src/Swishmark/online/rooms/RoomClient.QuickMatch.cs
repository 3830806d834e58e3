using Microsoft.AspNetCore.SignalR.Client;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Online.Rooms;

// Quick match and players' names. A wait for an opponent is an entry like creating or joining a room:
// room events are held until the pairing that opens the room has been reported, and giving the entry up
// (LeaveRoom) leaves the queue, or the room the pairing made if it came first.
public sealed partial class RoomClient
{
    private readonly Dictionary<int, string> names = new();
    private string? quickKind;

    public event Action<int, string>? QuickMatchFailed;

    public bool InQuickMatch => quickKind is not null;

    public string PlayerName { get; set; } = "";

    public string? OtherPlayerName =>
        CurrentRoom is { } room && names.Where(n => n.Key != room.LocalActor && n.Value.Length > 0).Select(n => n.Value).FirstOrDefault() is { } name
            ? name
            : null;

    public bool EnterQuickMatch(string kind, RoomOptions roomOptions)
    {
        if (connection is not { } link || CurrentRoom is not null || entering || !QuickMatchProtocol.IsKind(kind)) return false;
        entering = true;
        quickKind = kind;
        reports.HoldRoomEvents();
        Request(link, "EnterQuickMatch", new QuickMatchRequest(kind, roomOptions), reply =>
        {
            // Accepted: the wait goes on. Refused while still waiting on this side: the wait is over.
            if (!reply.Succeeded && quickKind is not null) QuickMatchOver(reply.Code, reply.Message);
        });
        return true;
    }

    private void LeaveQueue(HubConnection link) =>
        Request(link, "LeaveQuickMatch", null, reply =>
        {
            // Out of the queue before any pairing: nothing more will come. Otherwise the pairing (or the
            // end of the wait) is on its way, and abandoning the entry takes care of it.
            if (reply.Succeeded && quickKind is not null) QuickMatchOver(0, "");
        });

    private void OnQuickMatch(HubConnection link)
    {
        link.On<RoomSnapshot>(QuickMatchProtocol.MatchedMethod, snapshot => reports.Release(() =>
        {
            if (link != connection || quickKind is null)
            {
                // A pairing this device no longer waits for (it gave up, or it is another connection's): out of that room.
                if (link == connection && CurrentRoom is null) Request(link, "LeaveRoom", null, _ => { });
                return;
            }
            quickKind = null;
            Entered(new RoomReply(0, "", snapshot), created: snapshot.LocalActor == RoomProtocol.CreatorActor);
        }));
        link.On<QuickMatchEnded>(QuickMatchProtocol.EndedMethod, ended => reports.Post(() =>
        {
            if (link == connection && quickKind is not null) QuickMatchOver(ended.Code, ended.Message);
        }));
    }

    /// <summary>The wait ends without a room; reported unless this side gave it up.</summary>
    private void QuickMatchOver(int code, string message)
    {
        quickKind = null;
        entering = false;
        reports.Release(() => { });
        if (abandonEntry)
        {
            abandonEntry = false;
            return;
        }
        QuickMatchFailed?.Invoke(code, message);
    }
}
