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

    /// <summary>The seed of the match's random source, or null for one drawn from the source the scene is handed (see <see cref="Swishmark.Match.Scenes.MatchSeed"/>).</summary>
    public int? Seed { get; init; }

    /// <summary>A replay's: whether milestones shake the camera (a live match reads the "camShake" setting).</summary>
    public bool CameraShake { get; init; }

    /// <summary>
    /// A replay's: which way the online moving baskets went when the match started (a live match's share the
    /// direction that carries over from match to match).
    /// </summary>
    public bool BasketGoingUp { get; init; } = true;

    /// <summary>
    /// A match played back from its replay, with the room's part played from the recording: it pays nothing,
    /// marks and saves nothing, tells the room nothing, and is neither recorded nor sent again.
    /// </summary>
    public bool IsReplay { get; init; }

    public static OnlineMatchSetup FromProfile() => new(Catalog.OnlineRoomType(PlayerStats.selectedMode), PlayerStats.SelectedCourt,
        PlayerStats.slectedBallSkin, PlayerStats.SelectedFlexibBall, PlayerStats.SelectedStaticBall);
}
