using System.Reflection;

namespace Swishmark.Profile;

/// <summary>The JSON forms a saved field can take.</summary>
internal enum FieldKind
{
    Int,
    Bool,
    Text,
    IntList,
    BoolList,
}

/// <summary>
/// One saved field: its name (the same in the live record, the snapshot and the file), its kind, its value
/// for a new player, and the values it may hold once loaded (a number or a list entry outside them is
/// replaced by the default). <see cref="Home"/> is the class whose static field holds the live value.
/// </summary>
internal sealed class ProfileField
{
    public ProfileField(string name, FieldKind kind, Func<object> fresh, Type home, int min = int.MinValue, int max = int.MaxValue)
    {
        Name = name;
        Kind = kind;
        Fresh = fresh;
        Home = home;
        Min = min;
        Max = max;
        var type = ClrType(kind);
        Live = home.GetField(name, BindingFlags.Public | BindingFlags.Static) is { } live && live.FieldType == type
            ? live
            : throw new InvalidOperationException($"{home.Name} has no static {type.Name} field {name}");
        Snapshot = typeof(structure).GetField(name, BindingFlags.Public | BindingFlags.Instance) is { } snap && snap.FieldType == type
            ? snap
            : throw new InvalidOperationException($"structure has no {type.Name} field {name}");
    }

    public string Name { get; }
    public FieldKind Kind { get; }

    /// <summary>A new player's value; lists are new on every call.</summary>
    public Func<object> Fresh { get; }

    public Type Home { get; }
    public int Min { get; }
    public int Max { get; }
    public FieldInfo Live { get; }
    public FieldInfo Snapshot { get; }

    public bool HasRange => Min != int.MinValue || Max != int.MaxValue;

    private static Type ClrType(FieldKind kind) => kind switch
    {
        FieldKind.Int => typeof(int),
        FieldKind.Bool => typeof(bool),
        FieldKind.Text => typeof(string),
        FieldKind.IntList => typeof(int[]),
        FieldKind.BoolList => typeof(bool[]),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}

/// <summary>
/// Every field the save file holds, in the order of its members: the one place that says what a field is,
/// what a new player starts with and what values it may hold. The live record's defaults, the snapshot and
/// the file's reader and writer all follow from it, so a new field is declared in <see cref="PlayerStats"/>
/// and <see cref="structure"/> under its name and described here once.
/// </summary>
internal static class ProfileFieldTable
{
    // Ids the game indexes by: shop balls 0..9, skins 0..18, courts 0..3, balls of one style 0..4, modes 0..7.
    private const int LastBallOfAStyle = 4;
    private const int LastMode = 7;
    private const int LastCourt = 3;
    private const int LastSkin = 18;
    // A task is open (0), reached (1) or claimed (2).
    private const int LastTaskState = 2;

    public static IReadOnlyList<ProfileField> All { get; } =
    [
        Int(nameof(PlayerStats.fame), 1, min: 0),
        Int(nameof(PlayerStats.bCoins), 10, min: 0),
        Int(nameof(PlayerStats.trophies), 0, min: 0),
        Int(nameof(PlayerStats.SelectedBall), 0),
        Int(nameof(PlayerStats.SelectedStaticBall), 0, 0, LastBallOfAStyle),
        Int(nameof(PlayerStats.SelectedFlexibBall), 0, 0, LastBallOfAStyle),
        Int(nameof(PlayerStats.selectedMode), 0, 0, LastMode),
        Int(nameof(PlayerStats.SelectedCourt), 0, 0, LastCourt),
        Int(nameof(PlayerStats.slectedBallSkin), 0, 0, LastSkin),
        Int(nameof(PlayerStats.WatchedAds), 0, min: 0),
        Int(nameof(PlayerStats.maxAds), 25, min: 0),
        Int(nameof(PlayerStats.AllTimeAds), 0, min: 0),
        new(nameof(PlayerStats.ballsOwned), FieldKind.IntList, () => DefaultBallsOwned(), typeof(PlayerStats), 0, 1),
        // Courts before skins: the reverse of the live record, and the order the file has always had.
        new(nameof(PlayerStats.courtOwned), FieldKind.BoolList, () => DefaultCourtOwned(), typeof(PlayerStats)),
        new(nameof(PlayerStats.ballSkinsOwned), FieldKind.BoolList, () => DefaultBallSkinsOwned(), typeof(PlayerStats)),
        Bool(nameof(PlayerStats.hasLessBounceRegular), false),
        Bool(nameof(PlayerStats.hasPowerRegular), false),
        Bool(nameof(PlayerStats.LowBouncePowerRegular), false),
        Bool(nameof(PlayerStats.hasSuperRegular), false),
        Bool(nameof(PlayerStats.hasGuidedFixed), false),
        Bool(nameof(PlayerStats.PowerGuidedFixed), false),
        Bool(nameof(PlayerStats.PowerLowBounceFixed), false),
        Bool(nameof(PlayerStats.hasSuperFixed), false),
        Int(nameof(PlayerStats.firstTierVoucher), 0, min: 0),
        Int(nameof(PlayerStats.secondTierVoucher), 0, min: 0),
        Int(nameof(PlayerStats.thirdTierVoucher), 0, min: 0),
        Int(nameof(PlayerStats.maxFlexScore), 0),
        Int(nameof(PlayerStats.starsCollected), 0),
        Int(nameof(PlayerStats.iceCollected), 0),
        Int(nameof(PlayerStats.switchesCollected), 0),
        Int(nameof(PlayerStats.maxStaticScore), 0),
        Int(nameof(PlayerStats.oneTimeTasks_Stars), 0),
        Int(nameof(PlayerStats.oneTimeTasks_Score), 0),
        new(nameof(PlayerStats.claimedDailyTasks), FieldKind.IntList, () => new int[5], typeof(PlayerStats), 0, LastTaskState),
        new(nameof(PlayerStats.claimedOneTimeTasks), FieldKind.IntList, () => new int[7], typeof(PlayerStats), 0, LastTaskState),
        Int(nameof(PlayerStats.nowDay), 0),
        Int(nameof(PlayerStats.nowMonth), 0),
        Int(nameof(PlayerStats.nowYear), 0),
        Int(nameof(PlayerStats.oldDay), 0),
        Int(nameof(PlayerStats.oldMonth), 0),
        Int(nameof(PlayerStats.oldYear), 0),
        // The match scenes' version-gate pair travels with the profile.
        new(nameof(StoredVersionGate.newBall), FieldKind.Bool, () => false, typeof(StoredVersionGate)),
        new(nameof(StoredVersionGate.savedBall), FieldKind.Text, () => "", typeof(StoredVersionGate)),
        // Last, so that a load that copies it copies it after everything else.
        Bool(nameof(PlayerStats.fL), true),
    ];

    /// <summary>The fields by name, for the reader.</summary>
    public static IReadOnlyDictionary<string, ProfileField> ByName { get; } = All.ToDictionary(f => f.Name);

    /// <summary>The first-launch flag, which one of the two loads leaves alone.</summary>
    public static ProfileField FirstLaunch { get; } = ByName[nameof(PlayerStats.fL)];

    /// <summary>The two starting balls (shop ids 0 and 1) owned, the other eight not.</summary>
    internal static int[] DefaultBallsOwned() => [1, 1, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>Only skin 0 owned.</summary>
    internal static bool[] DefaultBallSkinsOwned()
    {
        var owned = new bool[LastSkin + 1];
        owned[0] = true;
        return owned;
    }

    /// <summary>Only court 0 owned.</summary>
    internal static bool[] DefaultCourtOwned()
    {
        var owned = new bool[LastCourt + 1];
        owned[0] = true;
        return owned;
    }

    /// <summary>A copy that shares no list with <paramref name="value"/>.</summary>
    public static object Copy(object value) => value is Array a ? a.Clone() : value;

    private static ProfileField Int(string name, int fresh, int min = int.MinValue, int max = int.MaxValue) =>
        new(name, FieldKind.Int, () => fresh, typeof(PlayerStats), min, max);

    private static ProfileField Bool(string name, bool fresh) => new(name, FieldKind.Bool, () => fresh, typeof(PlayerStats));
}
