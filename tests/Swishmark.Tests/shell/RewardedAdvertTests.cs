using Swishmark.Engine.Ads;
using Swishmark.Engine.Scenes;
using Swishmark.Meta.Adverts;
using Swishmark.Profile;
using Swishmark.Tests.Meta;

namespace Swishmark.Tests.Shell;

public sealed class RewardedAdvertTests : ShopTest
{
    private readonly ScriptedAdvertService ads = new();

    protected override void ConfigureServices(GameServices services)
    {
        ads.Now = () => services.Clock.UnscaledTime;
        services.UseAds(() => ads);
    }

    private cinemaMaster Master => Shop.Adverts;

    /// <summary>The menu with the shop open and an advert loaded.</summary>
    private void StartReady(Action? setUp = null)
    {
        ads.IsInitialized = true;
        StartWith(setUp);
        RunFor(1.5f);
        ads.Ready();
        Step();
        Assert.True(Master.adIsLoaded);
        OpenShop();
    }

    [Fact]
    public void At_the_cap_the_limit_message_shows_even_with_an_advert_loaded_and_none_is_shown()
    {
        StartReady(() => PlayerStats.WatchedAds = PlayerStats.maxAds);
        Click("Trophy Advert Button");
        Assert.Empty(ads.Shows);
        Assert.True(Shown("Shop Dialog") && Shown("Advert Message Content"));
        Assert.False(Shown("Ball Content"));
        Assert.Equal("It seems that there are no available ads at this time!", Text("Advert Message"));
        Assert.Equal(25, PlayerStats.WatchedAds);
        Click("Advert Message OK");
        Assert.False(Shown("Shop Dialog"));
    }

    [Theory]
    [InlineData("Trophy Advert Button", 5, 0)]
    [InlineData("Coin Advert Button", 0, 10)]
    public void A_watched_advert_pays_five_trophies_from_the_trophy_control_and_ten_coins_from_the_coin_control(string control, int trophies,
        int coins)
    {
        StartReady();
        Click(control);
        Assert.Equal(["Rewarded_Ad"], ads.Shows);
        Assert.Equal(1, PlayerStats.WatchedAds);
        ads.End(AdCompletionState.Completed);
        Step();
        Assert.Equal((trophies, 10 + coins, 1), (PlayerStats.trophies, PlayerStats.bCoins, PlayerStats.AllTimeAds));
        Assert.Equal((10 + coins).ToString(), Text("Coins"));
        Assert.Equal(trophies.ToString(), Text("Trophies"));
        Assert.False(Shown("Shop Dialog"));
        var saved = Saved();
        Assert.Equal((trophies, 10 + coins, 1, 1), (saved.trophies, saved.bCoins, saved.WatchedAds, saved.AllTimeAds));
    }

    [Fact]
    public void Before_any_choice_an_advert_pays_coins()
    {
        StartReady();
        Master.PlayRewardedAd();
        ads.End(AdCompletionState.Completed);
        Step();
        Assert.Equal((0, 20), (PlayerStats.trophies, PlayerStats.bCoins));
    }

    [Theory]
    // state, started count after, completed count after, message
    [InlineData(AdCompletionState.Completed, 4, 3, null)]
    [InlineData(AdCompletionState.Skipped, 4, 2, "hmm... this doesn't look right! ")]
    [InlineData(AdCompletionState.Unknown, 3, 2, "hmm.. something went wrong!")]
    public void Every_end_of_an_advert_rests_the_controls_for_five_seconds_and_saves_the_counts(AdCompletionState state, int watched, int completed,
        string? message)
    {
        StartReady(() =>
        {
            PlayerStats.WatchedAds = 3;
            PlayerStats.AllTimeAds = 2;
        });
        // A dialog of the shop was open before: the message replaces its content.
        Tap("Flexible Ball 2");
        Click("Ball Dialog No");
        Click("Coin Advert Button");
        var saves = Disk.Saves;
        ads.End(state);
        Step();
        Assert.Equal(saves + 1, Disk.Saves);
        Assert.Equal((watched, completed), (PlayerStats.WatchedAds, PlayerStats.AllTimeAds));
        var saved = Saved();
        Assert.Equal((watched, completed), (saved.WatchedAds, saved.AllTimeAds));
        Assert.Equal(message is not null, Shown("Shop Dialog"));
        if (message is not null)
        {
            Assert.Equal(message, Text("Advert Message"));
            Assert.True(Shown("Advert Message Content"));
            Assert.False(Shown("Ball Content"));
            Click("Advert Message OK");
        }
        Assert.Equal(state == AdCompletionState.Completed ? 20 : 10, PlayerStats.bCoins);

        // Rested: faded to 0.3, opaque after about 3.5 s, usable again after 5 s.
        Assert.False(Button("Coin Advert Button").CanInteract || Button("Trophy Advert Button").CanInteract);
        Assert.All(Master.CG, g => Assert.InRange(g.Alpha, 0.3f, 0.36f));
        RunFor(3.6f);
        Assert.All(Master.CG, g => Assert.Equal(1f, g.Alpha));
        Assert.False(Button("Coin Advert Button").CanInteract);
        RunFor(1.2f);
        Assert.False(Button("Trophy Advert Button").CanInteract);
        RunFor(0.3f);
        Assert.True(Button("Coin Advert Button").CanInteract && Button("Trophy Advert Button").CanInteract);
        // And the next advert is asked for.
        Assert.False(Master.adIsLoaded);
    }

    [Fact]
    public void Initialisation_is_retried_every_second_then_loading_every_four_and_a_half_seconds()
    {
        StartWith();
        Assert.Equal("false", ads.MetaData[("gdpr", "consent")]);
        Assert.Equal(("swishmark-desktop", false), (ads.Initializations[0].GameId, ads.Initializations[0].TestMode));
        RunFor(3.5f);
        // At the start, then at 0.65 s and every second after.
        Assert.Equal([0.0, 0.65, 1.65, 2.65, 3.65], ads.Initializations.Select(i => i.At), new RoundedEquality());
        Assert.Empty(ads.Loads);

        // Not initialised: the player is told, and a further check starts.
        OpenShop();
        Click("Coin Advert Button");
        Assert.Equal("It seems that there are no available ads at the moment!", Text("Advert Message"));
        Click("Advert Message OK");

        ads.IsInitialized = true;
        var at = Runner.Host.Services.Clock.UnscaledTime;
        RunFor(11f);
        // Loaded as soon as a check finds the service initialised, then again every 4.5 s (the first retry 1 s later).
        var gaps = ads.Loads.Select(l => l.At - at).ToList();
        Assert.InRange(gaps[0], 0, 1.05);
        Assert.Contains(gaps, g => Math.Abs(g - (gaps[0] + 1)) < 0.05);
        Assert.Contains(gaps, g => Math.Abs(g - (gaps[0] + 5.5)) < 0.05);
        Assert.All(ads.Loads, l => Assert.Equal("Rewarded_Ad", l.Placement));

        // Not loaded yet: told so, and one more load is asked for at once.
        var loads = ads.Loads.Count;
        Click("Coin Advert Button");
        Assert.Equal("It seems that the ads are not yet ready!", Text("Advert Message"));
        Assert.True(ads.Loads.Count > loads);
        Assert.Empty(ads.Shows);
        ads.Ready();
        var settled = ads.Loads.Count;
        RunFor(10f);
        Assert.InRange(ads.Loads.Count - settled, 0, 2);
    }

    private sealed class RoundedEquality : IEqualityComparer<double>
    {
        public bool Equals(double a, double b) => Math.Abs(a - b) < 0.05;
        public int GetHashCode(double d) => 0;
    }
}
