using Swishmark.Content;
using Swishmark.Profile;

namespace Swishmark.Online.Match;

/// <summary>
/// What one device's online match is played with: the room type (0 free throws, 1 aimed throws, set by the
/// lobby in <see cref="PlayerStats.selectedMode"/>), the court, the ball skin and the selected ball of each
/// style. The scene hands it to the match manager, which reads nothing else of the player's choices.
/// </summary>
public sealed record OnlineMatchSetup(int RoomType, int CourtIndex, int SkinIndex, int FlexibleBall, int AimedBall)
{
    public bool IsAimed => Mode.IsAimed;
    public singleModeBluePrint Mode => Catalog.OnlineModeAt(RoomType);
    public CourtRecord Court => Catalog.CourtAt(CourtIndex);
    public SkinRecord Skin => Catalog.SkinAt(SkinIndex);
    public int BallIndex => IsAimed ? AimedBall : FlexibleBall;

    public static OnlineMatchSetup FromProfile() => new(Catalog.OnlineRoomType(PlayerStats.selectedMode), PlayerStats.SelectedCourt,
        PlayerStats.slectedBallSkin, PlayerStats.SelectedFlexibBall, PlayerStats.SelectedStaticBall);
}
