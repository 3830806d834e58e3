using Swishmark.Online.Match;

namespace Swishmark.Tests.Online;

public sealed class DoubleWinTests
{
    [Theory]
    [InlineData(40, 42, true, true)]   // they won with more time left
    [InlineData(40, 42, false, true)]
    [InlineData(42, 40, false, false)] // this device won first
    [InlineData(42, 40, true, false)]
    [InlineData(40, 40, true, false)]  // equal clocks: the room's creator keeps the win
    [InlineData(40, 40, false, true)]
    public void Only_one_of_two_close_wins_stands_and_both_devices_agree_which(int mine, int theirs, bool iCreated, bool theyWonFirst)
    {
        Assert.Equal(theyWonFirst, DoubleWin.OpponentWonFirst(mine, theirs, iCreated));
        // The other device, deciding from the same two clocks, reaches the opposite answer.
        Assert.Equal(!theyWonFirst, DoubleWin.OpponentWonFirst(theirs, mine, !iCreated));
    }
}
