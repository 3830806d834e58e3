using System.Numerics;
using Swishmark.Engine.Input;
using Swishmark.Online.Rooms;

namespace Swishmark.Online.Match;

/// <summary>
/// What the room tells an online match that the match acts on, as kinds of the services' <see cref="NoticeInput"/>:
/// the match applies them at the start of a frame like input, so its recording holds each one at the frame it
/// was applied and its replay needs no room. The numbers are kept for good: recordings hold them.
/// </summary>
public enum RoomNotice : byte
{
    /// <summary>The other player pressed ready, or left before the start.</summary>
    OpponentReady = 1,
    /// <summary>The other player scored: with code 1 the value's x is their score; code 0 (an older game's notice) counts one more.</summary>
    OpponentScored = 2,
    /// <summary>The other player won this match (a win notice of an earlier match in the room never becomes one).</summary>
    OpponentWon = 3,
    /// <summary>The other player asked for a rematch.</summary>
    RematchWanted = 4,
    /// <summary>The other player left the room or lost their connection.</summary>
    OpponentLeft = 5,
    /// <summary>The other player is in the room again.</summary>
    OpponentBack = 6,
    /// <summary>This device's connection ended; the code is the <see cref="DisconnectCause"/>.</summary>
    Disconnected = 7,
    /// <summary>This device is in its room again; the code is the room's count of active players.</summary>
    BackInRoom = 8,
}

public static class RoomNotices
{
    /// <summary>Whether a recorded notice is one an online match of this build applies, with a code and value it can have.</summary>
    public static bool IsKnown(in InputEvent e) => (RoomNotice)e.Kind switch
    {
        RoomNotice.OpponentScored => e.Code switch
        {
            0 => e.Value == default,
            1 => e.Value.Y == 0 && e.Value.X >= 0 && e.Value.X == MathF.Floor(e.Value.X),
            _ => false,
        },
        RoomNotice.Disconnected => Enum.IsDefined((DisconnectCause)e.Code) && e.Value == default,
        RoomNotice.OpponentReady or RoomNotice.OpponentWon or RoomNotice.RematchWanted or RoomNotice.OpponentLeft or RoomNotice.OpponentBack
            => e.Code == 0 && e.Value == default,
        RoomNotice.BackInRoom => e.Value == default,
        _ => false,
    };

    /// <summary>The score a notice says the other player has, if it says one.</summary>
    public static int? TheirScore(in InputEvent e) => e.Code == 1 ? (int)e.Value.X : null;
}

/// <summary>
/// Turns what the room reports to a live online match into notices on the services' <see cref="NoticeInput"/>,
/// which applies them to the match at the start of the frame that comes next. The room's calls to the
/// match manager's identity are taken here (those held for it first, in order), so they reach the match only
/// this way. Disposed with the match.
/// </summary>
public sealed class RoomNoticeFeed : IDisposable
{
    private readonly RoomObjects room;
    private readonly NetworkIdentity target;
    private readonly NoticeInput notices;
    private readonly Func<RemoteCall, bool> isOfThisMatch;

    /// <param name="isOfThisMatch">Whether a win notice belongs to this match (the room keeps the earlier matches' too).</param>
    public RoomNoticeFeed(RoomObjects room, NetworkIdentity target, NoticeInput notices, Func<RemoteCall, bool> isOfThisMatch)
    {
        (this.room, this.target, this.notices, this.isOfThisMatch) = (room, target, notices, isOfThisMatch);
        var service = room.Service;
        service.PlayerLeft += OnPlayerLeft;
        service.PlayerEntered += OnPlayerEntered;
        service.Disconnected += OnDisconnected;
        service.RoomJoined += OnRoomJoined;
        room.Listen(target, OnCall);
    }

    private void OnCall(RemoteCall call)
    {
        switch (call.Method)
        {
            case OnlineNames.ReadyNotice: Queue(RoomNotice.OpponentReady); break;
            case OnlineNames.ScoreNotice:
                if (NumberIn(call, 0) is { } score) Queue(RoomNotice.OpponentScored, 1, new Vector2(Math.Clamp(score, 0, (int)InputEvent.ValueBound), 0));
                else Queue(RoomNotice.OpponentScored);
                break;
            case OnlineNames.WinNotice:
                if (isOfThisMatch(call)) Queue(RoomNotice.OpponentWon);
                break;
            case OnlineNames.RematchNotice: Queue(RoomNotice.RematchWanted); break;
        }
    }

    private void OnPlayerLeft(RemotePlayer p) => Queue(RoomNotice.OpponentLeft);

    private void OnPlayerEntered(RemotePlayer p) => Queue(RoomNotice.OpponentBack);

    private void OnDisconnected(DisconnectCause cause) => Queue(RoomNotice.Disconnected, (byte)cause);

    private void OnRoomJoined(RoomInfo info) => Queue(RoomNotice.BackInRoom, (byte)Math.Clamp(info.PlayerCount, 0, byte.MaxValue));

    private void Queue(RoomNotice kind, byte code = 0, Vector2 value = default) => notices.Queue((byte)kind, code, value);

    /// <summary>The number a call carries at <paramref name="index"/>, if it carries one there.</summary>
    private static int? NumberIn(RemoteCall call, int index) =>
        call.Arguments.Count > index && call.Arguments[index].ValueKind == System.Text.Json.JsonValueKind.Number
        && call.Arguments[index].TryGetInt32(out var number) ? number : null;

    public void Dispose()
    {
        var service = room.Service;
        room.StopListening(target, OnCall);
        service.PlayerLeft -= OnPlayerLeft;
        service.PlayerEntered -= OnPlayerEntered;
        service.Disconnected -= OnDisconnected;
        service.RoomJoined -= OnRoomJoined;
    }
}
