namespace Swishmark.Profile;

/// <summary>
/// A plain snapshot of the player profile, plus the match scenes' stored version-gate pair: what a save
/// writes and what a load yields. The field order is the member order of the save file; what each field is
/// and how it is copied, written and read is stated once, in <see cref="ProfileFieldTable"/>.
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
    public int[] ballsOwned = [];
    // Courts before skins: the reverse of the profile, and the order the file has always had.
    public bool[] courtOwned = [];
    public bool[] ballSkinsOwned = [];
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
    public int[] claimedDailyTasks = [];
    public int[] claimedOneTimeTasks = [];
    public int nowDay;
    public int nowMonth;
    public int nowYear;
    public int oldDay;
    public int oldMonth;
    public int oldYear;
    public bool newBall;
    public string savedBall = "";
    public bool fL;

    /// <summary>
    /// Snapshots the live profile and the version-gate pair. The arrays are copied, so the snapshot stays
    /// what it was even if the profile changes afterwards.
    /// </summary>
    public structure()
    {
        foreach (var field in ProfileFieldTable.All)
            field.Snapshot.SetValue(this, ProfileFieldTable.Copy(field.Live.GetValue(null)!));
    }

    /// <summary>
    /// Puts every field back into the live profile and the version-gate pair, in the file's order (so the
    /// first-launch flag comes last); arrays are taken over whole. With <paramref name="firstLaunch"/> false
    /// the live first-launch flag keeps its value.
    /// </summary>
    internal void CopyIntoLive(bool firstLaunch)
    {
        foreach (var field in ProfileFieldTable.All)
            if (firstLaunch || field != ProfileFieldTable.FirstLaunch)
                field.Live.SetValue(null, field.Snapshot.GetValue(this));
    }
}
