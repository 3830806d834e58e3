using System.Numerics;
using Swishmark.Engine.Input;
using Swishmark.Online.Match;
using Swishmark.Online.Rooms;

namespace Swishmark.Tests.Online;

/// <summary>The notices an online replay may hold: those its match applies, with the codes and values they can have.</summary>
public sealed class RoomNoticeTests
{
    [Theory]
    [InlineData(RoomNotice.OpponentReady, 0, 0f, true)]
    [InlineData(RoomNotice.OpponentReady, 1, 0f, false)]
    [InlineData(RoomNotice.OpponentScored, 0, 0f, true)]
    [InlineData(RoomNotice.OpponentScored, 0, 3f, false)]
    [InlineData(RoomNotice.OpponentScored, 1, 12f, true)]
    [InlineData(RoomNotice.OpponentScored, 1, 0f, true)]
    [InlineData(RoomNotice.OpponentScored, 1, -1f, false)]
    [InlineData(RoomNotice.OpponentScored, 1, 2.5f, false)]
    [InlineData(RoomNotice.OpponentScored, 2, 12f, false)]
    [InlineData(RoomNotice.OpponentWon, 0, 0f, true)]
    [InlineData(RoomNotice.OpponentWon, 3, 0f, false)]
    [InlineData(RoomNotice.RematchWanted, 0, 0f, true)]
    [InlineData(RoomNotice.OpponentLeft, 0, 1f, false)]
    [InlineData(RoomNotice.OpponentBack, 0, 0f, true)]
    [InlineData(RoomNotice.Disconnected, (byte)DisconnectCause.ConnectionLost, 0f, true)]
    [InlineData(RoomNotice.Disconnected, 9, 0f, false)]
    [InlineData(RoomNotice.BackInRoom, 2, 0f, true)]
    [InlineData(RoomNotice.BackInRoom, 1, 4f, false)]
    [InlineData((RoomNotice)9, 0, 0f, false)]
    public void A_notice_is_known_only_with_a_code_and_value_its_kind_can_have(RoomNotice kind, byte code, float x, bool known)
    {
        var notice = new InputEvent(InputDevice.Notices, (byte)kind, code, new Vector2(x, 0));
        Assert.True(notice.IsValid);
        Assert.Equal(known, RoomNotices.IsKnown(notice));
        if (known && kind == RoomNotice.OpponentScored) Assert.Equal(code == 1 ? (int)x : null, RoomNotices.TheirScore(notice));
    }
}
