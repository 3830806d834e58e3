using Swishmark.Shell;

namespace Swishmark.Profile;

/// <summary>
/// A plain snapshot of the player profile, plus the match scenes' stored version-gate pair: what a save
/// writes and what a load yields. The field order is the member order of the save file.
/// </summary>
public class structure
{
    public int fame;
    public int bCoins;
    public int trophies;
    public int SelectedBall;
    public int SelectedStaticBall;
    public int SelectedFlexibBall;
    public int selectedMode;
    public int SelectedCourt;
    public int slectedBallSkin;
    public int WatchedAds;
    public int maxAds = 25;
    public int AllTimeAds;
    public int[] ballsOwned;
    // Courts before skins: the reverse of the profile, and the order the file has always had.
    public bool[] courtOwned;
    public bool[] ballSkinsOwned;
    public bool hasLessBounceRegular;
    public bool hasPowerRegular;
    public bool LowBouncePowerRegular;
    public bool hasSuperRegular;
    public bool hasGuidedFixed;
    public bool PowerGuidedFixed;
    public bool PowerLowBounceFixed;
    public bool hasSuperFixed;
    public int firstTierVoucher;
    public int secondTierVoucher;
    public int thirdTierVoucher;
    public int maxFlexScore;
    public int starsCollected;
    public int iceCollected;
    public int switchesCollected;
    public int maxStaticScore;
    public int oneTimeTasks_Stars;
    public int oneTimeTasks_Score;
    public int[] claimedDailyTasks;
    public int[] claimedOneTimeTasks;
    public int nowDay;
    public int nowMonth;
    public int nowYear;
    public int oldDay;
    public int oldMonth;
    public int oldYear;
    public bool newBall;
    public string savedBall;
    public bool fL;

    /// <summary>
    /// Snapshots the live profile and the version-gate pair. The arrays are copied, so the snapshot stays
    /// what it was even if the profile changes afterwards.
    /// </summary>
    public structure()
    {
        fame = PlayerStats.fame;
        bCoins = PlayerStats.bCoins;
        trophies = PlayerStats.trophies;
        SelectedBall = PlayerStats.SelectedBall;
        SelectedStaticBall = PlayerStats.SelectedStaticBall;
        SelectedFlexibBall = PlayerStats.SelectedFlexibBall;
        selectedMode = PlayerStats.selectedMode;
        SelectedCourt = PlayerStats.SelectedCourt;
        slectedBallSkin = PlayerStats.slectedBallSkin;
        WatchedAds = PlayerStats.WatchedAds;
        maxAds = PlayerStats.maxAds;
        AllTimeAds = PlayerStats.AllTimeAds;
        ballsOwned = PlayerStats.ballsOwned.ToArray();
        courtOwned = PlayerStats.courtOwned.ToArray();
        ballSkinsOwned = PlayerStats.ballSkinsOwned.ToArray();
        hasLessBounceRegular = PlayerStats.hasLessBounceRegular;
        hasPowerRegular = PlayerStats.hasPowerRegular;
        LowBouncePowerRegular = PlayerStats.LowBouncePowerRegular;
        hasSuperRegular = PlayerStats.hasSuperRegular;
        hasGuidedFixed = PlayerStats.hasGuidedFixed;
        PowerGuidedFixed = PlayerStats.PowerGuidedFixed;
        PowerLowBounceFixed = PlayerStats.PowerLowBounceFixed;
        hasSuperFixed = PlayerStats.hasSuperFixed;
        firstTierVoucher = PlayerStats.firstTierVoucher;
        secondTierVoucher = PlayerStats.secondTierVoucher;
        thirdTierVoucher = PlayerStats.thirdTierVoucher;
        maxFlexScore = PlayerStats.maxFlexScore;
        starsCollected = PlayerStats.starsCollected;
        iceCollected = PlayerStats.iceCollected;
        switchesCollected = PlayerStats.switchesCollected;
        maxStaticScore = PlayerStats.maxStaticScore;
        oneTimeTasks_Stars = PlayerStats.oneTimeTasks_Stars;
        oneTimeTasks_Score = PlayerStats.oneTimeTasks_Score;
        claimedDailyTasks = PlayerStats.claimedDailyTasks.ToArray();
        claimedOneTimeTasks = PlayerStats.claimedOneTimeTasks.ToArray();
        nowDay = PlayerStats.nowDay;
        nowMonth = PlayerStats.nowMonth;
        nowYear = PlayerStats.nowYear;
        oldDay = PlayerStats.oldDay;
        oldMonth = PlayerStats.oldMonth;
        oldYear = PlayerStats.oldYear;
        newBall = ballHandling.newBall;
        savedBall = ballHandling.savedBall;
        fL = PlayerStats.fL;
    }

    /// <summary>
    /// Puts the 41 profile fields other than <c>fL</c> back into the live profile; arrays are taken over
    /// whole. The version-gate pair and <c>fL</c> are left to the caller, which decides whether to copy them.
    /// </summary>
    internal void CopyIntoProfileExceptFirstLaunch()
    {
        PlayerStats.fame = fame;
        PlayerStats.bCoins = bCoins;
        PlayerStats.trophies = trophies;
        PlayerStats.SelectedBall = SelectedBall;
        PlayerStats.SelectedStaticBall = SelectedStaticBall;
        PlayerStats.SelectedFlexibBall = SelectedFlexibBall;
        PlayerStats.selectedMode = selectedMode;
        PlayerStats.SelectedCourt = SelectedCourt;
        PlayerStats.slectedBallSkin = slectedBallSkin;
        PlayerStats.WatchedAds = WatchedAds;
        PlayerStats.maxAds = maxAds;
        PlayerStats.AllTimeAds = AllTimeAds;
        PlayerStats.ballsOwned = ballsOwned;
        PlayerStats.courtOwned = courtOwned;
        PlayerStats.ballSkinsOwned = ballSkinsOwned;
        PlayerStats.hasLessBounceRegular = hasLessBounceRegular;
        PlayerStats.hasPowerRegular = hasPowerRegular;
        PlayerStats.LowBouncePowerRegular = LowBouncePowerRegular;
        PlayerStats.hasSuperRegular = hasSuperRegular;
        PlayerStats.hasGuidedFixed = hasGuidedFixed;
        PlayerStats.PowerGuidedFixed = PowerGuidedFixed;
        PlayerStats.PowerLowBounceFixed = PowerLowBounceFixed;
        PlayerStats.hasSuperFixed = hasSuperFixed;
        PlayerStats.firstTierVoucher = firstTierVoucher;
        PlayerStats.secondTierVoucher = secondTierVoucher;
        PlayerStats.thirdTierVoucher = thirdTierVoucher;
        PlayerStats.maxFlexScore = maxFlexScore;
        PlayerStats.starsCollected = starsCollected;
        PlayerStats.iceCollected = iceCollected;
        PlayerStats.switchesCollected = switchesCollected;
        PlayerStats.maxStaticScore = maxStaticScore;
        PlayerStats.oneTimeTasks_Stars = oneTimeTasks_Stars;
        PlayerStats.oneTimeTasks_Score = oneTimeTasks_Score;
        PlayerStats.claimedDailyTasks = claimedDailyTasks;
        PlayerStats.claimedOneTimeTasks = claimedOneTimeTasks;
        PlayerStats.nowDay = nowDay;
        PlayerStats.nowMonth = nowMonth;
        PlayerStats.nowYear = nowYear;
        PlayerStats.oldDay = oldDay;
        PlayerStats.oldMonth = oldMonth;
        PlayerStats.oldYear = oldYear;
    }
}
