
namespace Swishmark.Profile;

/// <summary>
/// The live player profile: one process-wide record that every part of the game reads and writes directly.
/// It holds its defaults (stated in <see cref="ProfileFieldTable"/>) from process start; <c>updater.Load</c>
/// replaces them with the saved profile, and every change that must last is followed by the guarded save,
/// <c>Ssystem.TrySave()</c>. An instance (a scene's reference to the profile component) has no state of its own.
/// </summary>
public partial class PlayerStats
{
    // Currencies.
    public static int fame;
    public static int bCoins;
    public static int trophies;

    // Selections. SelectedBall is kept and saved, though nothing reads it.
    public static int SelectedBall;
    public static int SelectedStaticBall;
    public static int SelectedFlexibBall;
    /// <summary>Catalog index 0..7 before a single-player match; 0 (flexible) or 1 (aimed) before an online one.</summary>
    public static int selectedMode;
    public static int SelectedCourt;
    public static int slectedBallSkin;

    // Rewarded adverts.
    /// <summary>Adverts shown over the profile's whole life; never reset.</summary>
    public static int WatchedAds;
    public static int maxAds;
    public static int AllTimeAds;

    // Ownership, indexed by shop ball id (1 owned, 0 not), ball skin id and court id.
    public static int[] ballsOwned = [];
    public static bool[] ballSkinsOwned = [];
    public static bool[] courtOwned = [];

    // Saved and loaded with the profile; nothing in the game sets or reads them.
    public static bool hasLessBounceRegular;
    public static bool hasPowerRegular;
    public static bool LowBouncePowerRegular;
    public static bool hasSuperRegular;
    public static bool hasGuidedFixed;
    public static bool PowerGuidedFixed;
    public static bool PowerLowBounceFixed;
    public static bool hasSuperFixed;

    // Vouchers: one buys one shop ball of its tier.
    public static int firstTierVoucher;
    public static int secondTierVoucher;
    public static int thirdTierVoucher;

    // Daily challenge counters, since the last daily reset.
    public static int maxFlexScore;
    public static int starsCollected;
    public static int iceCollected;
    public static int switchesCollected;
    public static int maxStaticScore;

    // One-time challenge counters: bests of a single match, ever.
    public static int oneTimeTasks_Stars;
    public static int oneTimeTasks_Score;

    /// <summary>Per task: 0 goal open, 1 reached and not claimed, 2 claimed.</summary>
    public static int[] claimedDailyTasks = [];
    public static int[] claimedOneTimeTasks = [];

    // Today (UTC) and the date of the last daily reset; all 0 until the first reset.
    public static int nowDay;
    public static int nowMonth;
    public static int nowYear;
    public static int oldDay;
    public static int oldMonth;
    public static int oldYear;

    /// <summary>First launch still pending; the menu's start-up clears it once.</summary>
    public static bool fL;

    static PlayerStats() => ApplyDefaults();

    /// <summary>
    /// Called by the challenges panel when the device's date went back before the last daily reset.
    /// Deliberately does nothing: the stored date stays, so no reset comes early and no penalty follows.
    /// </summary>
    public void playerTimeCheated()
    {
    }

    /// <summary>Back to the profile a new player starts with. For tests; the game never calls it.</summary>
    internal static void ResetToDefaults() => ApplyDefaults();

    // The fresh profile is stated in the field table; the arrays are new on every call. Their lengths fix
    // the lengths the game indexes by: shop ball id 0..9, ball skin id 0..18, court id 0..3, daily task id
    // 0..4 and one-time task id 0..6.
    private static void ApplyDefaults()
    {
        foreach (var field in ProfileFieldTable.All)
            if (field.Home == typeof(PlayerStats))
                field.Live.SetValue(null, field.Fresh());
    }
}
