using Swishmark.Content;
using Swishmark.Profile;

namespace Swishmark.Match;

/// <summary>
/// What a single-player match is played with: the mode, court and skin records and the selected ball, as
/// chosen in the profile. The scene's build hands it to the match manager, which reads nothing else of the
/// player's choices. Indexes the catalog does not have give its stand-in records.
/// </summary>
public sealed record MatchSetup(int ModeIndex, int CourtIndex, int SkinIndex, int BallIndex)
{
    public singleModeBluePrint Mode => Catalog.ModeAt(ModeIndex);
    public CourtRecord Court => Catalog.CourtAt(CourtIndex);
    public SkinRecord Skin => Catalog.SkinAt(SkinIndex);

    /// <summary>The player's current selections; the ball is the one selected for the mode's style.</summary>
    public static MatchSetup FromProfile()
    {
        var mode = PlayerStats.selectedMode;
        var ball = Catalog.ModeAt(mode).IsAimed ? PlayerStats.SelectedStaticBall : PlayerStats.SelectedFlexibBall;
        return new MatchSetup(mode, PlayerStats.SelectedCourt, PlayerStats.slectedBallSkin, ball);
    }
}
