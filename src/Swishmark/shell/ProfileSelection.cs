using Swishmark.Content;
using Swishmark.Profile;

namespace Swishmark.Shell;

/// <summary>Applies the command line's choices to the profile, as the menu will.</summary>
public static class ProfileSelection
{
    public static void Apply(GameOptions options)
    {
        if (options.Mode is { } mode) PlayerStats.selectedMode = mode;
        if (options.Court is { } court) PlayerStats.SelectedCourt = court;
        if (options.Skin is { } skin) PlayerStats.slectedBallSkin = skin;
        if (options.Ball is { } ball)
        {
            var aimed = Catalog.ModeAt(PlayerStats.selectedMode).IsAimed;
            if (aimed) PlayerStats.SelectedStaticBall = ball; else PlayerStats.SelectedFlexibBall = ball;
        }
    }
}
