using Swishmark.Profile;

namespace Swishmark.Tests.Profile;

public sealed class PlayerStatsTests : ProfileTest
{
    [Fact]
    public void A_new_player_starts_with_the_starting_balls_skin_and_court_and_first_launch_pending()
    {
        Assert.Equal((1, 10, 0), (PlayerStats.fame, PlayerStats.bCoins, PlayerStats.trophies));
        Assert.Equal((0, 0, 0), (PlayerStats.firstTierVoucher, PlayerStats.secondTierVoucher, PlayerStats.thirdTierVoucher));
        Assert.Equal([1, 1, 0, 0, 0, 0, 0, 0, 0, 0], PlayerStats.ballsOwned);
        Assert.Equal((0, 0), (PlayerStats.SelectedFlexibBall, PlayerStats.SelectedStaticBall));
        Assert.Equal([true, .. new bool[18]], PlayerStats.ballSkinsOwned);
        Assert.Equal([true, false, false, false], PlayerStats.courtOwned);
        Assert.Equal((0, 0), (PlayerStats.slectedBallSkin, PlayerStats.SelectedCourt));
        Assert.Equal((0, 25, 0), (PlayerStats.WatchedAds, PlayerStats.maxAds, PlayerStats.AllTimeAds));
        Assert.Equal(new int[5], PlayerStats.claimedDailyTasks);
        Assert.Equal(new int[7], PlayerStats.claimedOneTimeTasks);
        Assert.Equal((0, 0, 0, 0, 0, 0),
            (PlayerStats.nowDay, PlayerStats.nowMonth, PlayerStats.nowYear, PlayerStats.oldDay, PlayerStats.oldMonth, PlayerStats.oldYear));
        Assert.True(PlayerStats.fL);
    }
}

public sealed class ProfileFieldTableTests
{
    [Fact]
    public void The_field_table_names_every_snapshot_field_in_declaration_order()
    {
        var declared = typeof(structure).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Select(f => f.Name);

        Assert.Equal(declared, ProfileFieldTable.All.Select(f => f.Name));
    }
}
