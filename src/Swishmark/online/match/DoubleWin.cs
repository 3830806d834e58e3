namespace Swishmark.Online.Match;

/// <summary>
/// Who won when both players of an online match reached their goals before either heard of the other's win.
/// Each device knows both clocks (its own, and the sender's in the win notice), so both reach the same answer.
/// </summary>
public static class DoubleWin
{
    /// <param name="myTimeLeft">This device's clock when it won.</param>
    /// <param name="theirTimeLeft">The other device's clock when it won.</param>
    /// <param name="iCreatedTheRoom">Breaks a tie of equal clocks: the room's creator keeps the win.</param>
    public static bool OpponentWonFirst(int myTimeLeft, int theirTimeLeft, bool iCreatedTheRoom) =>
        theirTimeLeft > myTimeLeft || (theirTimeLeft == myTimeLeft && !iCreatedTheRoom);
}
