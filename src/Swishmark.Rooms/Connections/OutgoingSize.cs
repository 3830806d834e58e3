using System.Text;
using Swishmark.Rooms.Protocol;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// About how many bytes a message to a client takes once written, for the bound on what a member's outbox holds:
/// the text it carries in full (remote call arguments, a room's kept history), and a fixed share for the
/// numbers and names around it. Moves, by far the most messages, cost a type test and no more.
/// </summary>
public static class OutgoingSize
{
    private const int Frame = 32; // the method name, the message's own framing and a few numbers

    public static int Of(object payload) => payload switch
    {
        TransformUpdate => Frame + 32,
        RemoteCallEvent call => Frame + Call(call),
        RoomSnapshot room => Frame + Room(room),
        PlayerEnteredEvent entered => Frame + Player(entered.Player),
        PlayerLeftEvent left => Frame + Player(left.Player),
        ObjectCreatedEvent created => Frame + Created(created.Object),
        Refusal refusal => Frame + Text(refusal.Operation) + Text(refusal.Message),
        QuickMatchEnded ended => Frame + Text(ended.Message),
        _ => Frame * 2,
    };

    private static int Call(RemoteCallEvent call) => 16 + Text(call.Method) + Text(call.Arguments);

    private static int Created(NetworkObjectInfo created) => 24 + Text(created.Template);

    private static int Player(PlayerInfo player) => 8 + Text(player.Name);

    private static int Room(RoomSnapshot room)
    {
        var size = 32 + Text(room.Name) + Text(room.Region) + Text(room.RejoinToken);
        foreach (var player in room.Players) size += Player(player);
        foreach (var kept in room.Kept)
            size += kept.Created is { } created ? Created(created) : kept.Call is { } call ? Call(call) : 0;
        return size;
    }

    private static int Text(string? text) => text is null ? 0 : Encoding.UTF8.GetByteCount(text);
}
