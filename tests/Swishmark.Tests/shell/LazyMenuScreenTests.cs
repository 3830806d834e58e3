using System.Globalization;
using System.Text;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Prefs;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Meta.Sharing;
using Swishmark.Online.Lobby;
using Swishmark.Profile;
using Swishmark.Screens.Menu;

namespace Swishmark.Tests.Shell;

/// <summary>The menu's screens are built when first opened, and a screen built late shows what the menu's start did.</summary>
public sealed class LazyMenuScreenTests : MenuTest
{
    private static readonly DateTime Today = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Utc);

    protected override void ConfigureServices(GameServices services) => services.UtcNow = () => Today;

    /// <summary>A profile with something for every screen's start to do: reached daily goals, owned items, a switch off, a quiet volume.</summary>
    private void SavedProfile()
    {
        (PlayerStats.oldYear, PlayerStats.oldMonth, PlayerStats.oldDay) = (Today.Year, Today.Month, Today.Day);
        (PlayerStats.iceCollected, PlayerStats.switchesCollected, PlayerStats.starsCollected) = (1000, 1000, 1000);
        (PlayerStats.maxFlexScore, PlayerStats.maxStaticScore) = (1000, 1000);
        PlayerStats.bCoins = 12345;
        Ssystem.SV();
        Preferences.SetFloat(Settings.VolumeKey, -12f);
        Preferences.SetInt(Settings.VibrationKey, 0);
    }

    public static TheoryData<string, Type> LazyScreens => new()
    {
        { "Play Entry", typeof(singleModeSelector) },
        { "Shop Entry", typeof(ShopManager) },
        { "Challenges Entry", typeof(challengesManager) },
        { "Settings Entry", typeof(Settings) },
    };

    private MenuScreen ScreenOf(Type type) => Menu.AllScreens.Single(s => s.GetType() == type);

    /// <summary>The screen's controls as the player would read them: names, what shows, texts, states.</summary>
    private static string Snapshot(GameObject root)
    {
        var text = new StringBuilder();
        void Walk(GameObject o, int depth)
        {
            text.Append(' ', depth).Append(o.Name).Append(o.ActiveSelf ? "" : " (hidden)");
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case UiText t: text.Append(" text=").Append(t.Text); break;
                    case UiToggle t: text.Append(" on=").Append(t.IsOn); break;
                    case UiSlider s: text.Append(" value=").Append(s.Value.ToString(CultureInfo.InvariantCulture)); break;
                    case UiButton b: text.Append(" usable=").Append(b.Interactable); break;
                }
                if (c is UiImage i) text.Append(" fill=").Append(i.FillAmount.ToString(CultureInfo.InvariantCulture));
            }
            text.AppendLine();
            foreach (var child in o.Children) Walk(child, depth + 1);
        }
        Walk(root, 0);
        return text.ToString();
    }

    private static bool InScene(Scene scene, string name)
    {
        IEnumerable<GameObject> Walk(GameObject o) => o.Children.SelectMany(Walk).Prepend(o);
        return scene.Roots.SelectMany(Walk).Any(o => o.Name == name);
    }

    [Fact]
    public void The_menu_starts_with_no_entry_screen_built_but_the_lobby_and_every_screens_start_work_done()
    {
        SavedProfile();
        StartMenu();
        RunFor(3f);

        Assert.All(Menu.AllScreens.Where(s => s is not OnlineScreen), s => Assert.False(s.IsBuilt, s.GetType().Name));
        Assert.True(Menu.AllScreens.OfType<OnlineScreen>().Single().IsBuilt);
        Assert.False(InScene(Scene, "Shop Balls Tab"));
        Assert.False(InScene(Scene, "Daily Tab"));
        // The starts ran all the same: the stored volume is heard, the reached goals are marked and saved,
        // the switch is stored back, and the advert service is up.
        Assert.True(Scene.Services.Mixer.GetFloat(AudioMixer.MasterVolume, out var decibels));
        Assert.Equal(-12f, decibels);
        Assert.All(PlayerStats.claimedDailyTasks, state => Assert.Equal(1, state));
        Assert.All(Ssystem.LD().claimedDailyTasks, state => Assert.Equal(1, state));
        Assert.Equal(0, Preferences.GetInt(Settings.VibrationKey, -1));
        Assert.True(Scene.Services.Ads.IsInitialized);
    }

    [Theory]
    [MemberData(nameof(LazyScreens))]
    public void A_screen_opened_long_after_the_start_looks_as_one_opened_at_once(string entry, Type type)
    {
        SavedProfile();
        StartMenu();
        Click(entry);
        RunFor(3f);
        var early = Snapshot(ScreenOf(type).GameObject);

        Ssystem.SV();
        StartMenu();
        RunFor(3f);
        Assert.False(ScreenOf(type).IsBuilt);
        Click(entry);
        Assert.True(ScreenOf(type).IsBuilt);

        Assert.Equal(early, Snapshot(ScreenOf(type).GameObject));
    }

    [Theory]
    [MemberData(nameof(LazyScreens))]
    public void A_screen_opened_twice_is_built_once(string entry, Type type)
    {
        StartMenu();
        Click(entry);
        var built = Snapshot(ScreenOf(type).GameObject);
        PressBack();
        Step();
        Click(entry);
        Assert.Equal(built.Length, Snapshot(ScreenOf(type).GameObject).Length);
        Assert.Single(ScreenOf(type).GameObject.Children);
    }

    [Fact]
    public void The_share_entry_builds_the_share_panel_and_its_sheet_when_first_used()
    {
        StartMenu();
        Assert.False(ScreenOf(typeof(SharePanel)).IsBuilt);
        Assert.False(ScreenOf(typeof(ShareDialog)).IsBuilt);
        var sharing = Menu.Screen<SharePanel>().Sharing;
        Assert.Same(Menu.Screen<ShareDialog>(), sharing.shareSheet);
        Assert.True(ScreenOf(typeof(ShareDialog)).IsBuilt);
    }
}
