using Swishmark.Content;
using Swishmark.Engine.Prefs;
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

    /// <summary>
    /// The seed of the match's random source, or null for the source the scene is handed as it stands (a seeded
    /// simulation's or test's). The same seed and the same input play the same match.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>Whether milestones shake the camera (the "camShake" setting as the match began); a replay plays with its recorded value.</summary>
    public bool CameraShake { get; init; }

    /// <summary>
    /// Which way the moving baskets go when the match starts: the shared direction, which carries over from one
    /// match to the next while the game runs. A replay starts its own baskets' direction from this.
    /// </summary>
    public bool BasketGoingUp { get; init; } = true;

    /// <summary>A match played back from its replay: it pays nothing, marks and saves nothing, and is neither recorded nor sent again.</summary>
    public bool IsReplay { get; init; }

    /// <summary>The player's current selections; the ball is the one selected for the mode's style.</summary>
    public static MatchSetup FromProfile()
    {
        var mode = PlayerStats.selectedMode;
        var ball = Catalog.ModeAt(mode).IsAimed ? PlayerStats.SelectedStaticBall : PlayerStats.SelectedFlexibBall;
        return new MatchSetup(mode, PlayerStats.SelectedCourt, PlayerStats.slectedBallSkin, ball)
        {
            CameraShake = Preferences.GetInt(MatchManager.CameraShakeKey) == 1,
            BasketGoingUp = moveBasket.goingUp,
        };
    }
}
