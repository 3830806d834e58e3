using Swishmark.Engine.Ads;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Profile;
using Swishmark.Tests.Meta;

namespace Swishmark.Tests.Shell;

/// <summary>The game's own adverts, as the player meets them in the shop.</summary>
public sealed class LocalAdvertInShopTests : ShopTest
{
    [Fact]
    public void The_games_own_advert_pays_when_watched_to_the_end_and_not_when_skipped()
    {
        StartWith();
        OpenShop();
        Assert.True(Runner.RunUntil(() => Shop.Adverts.adIsLoaded, 5));
        Click("Coin Advert Button");
        Assert.True(Shown("Advert Skip"));
        Assert.Equal("Reward in 6", Text("Advert Countdown"));
        Assert.False(Shown("Advert Test Mark"));
        // The advert covers the shop: the shop's controls and Esc do nothing meanwhile.
        Click("Coin Advert Button");
        PressBack();
        Assert.True(Shop.IsTop);
        Assert.Equal(1, PlayerStats.WatchedAds);

        RunFor(6.1f);
        Assert.Null(Scene.Find("Advert Canvas"));
        Assert.Equal((20, 1, 1), (PlayerStats.bCoins, PlayerStats.WatchedAds, PlayerStats.AllTimeAds));
        Assert.Equal("20", Text("Coins"));
        Assert.Equal((20, 1), (Saved().bCoins, Saved().AllTimeAds));

        Assert.True(Runner.RunUntil(() => Button("Trophy Advert Button").CanInteract && Shop.Adverts.adIsLoaded, 12));
        Click("Trophy Advert Button");
        RunFor(2f);
        Click("Advert Skip");
        Step();
        Assert.Null(Scene.Find("Advert Canvas"));
        Assert.Equal("hmm... this doesn't look right! ", Text("Advert Message"));
        Assert.Equal((0, 2, 1), (PlayerStats.trophies, PlayerStats.WatchedAds, PlayerStats.AllTimeAds));
        Assert.Equal(2, Saved().WatchedAds);
    }
}

/// <summary>The local advertising service on its own, over a scene of its own.</summary>
public sealed class LocalAdvertServiceTests : IAdInitListener, IAdLoadListener, IAdShowListener
{
    private readonly List<string> reports = new();
    private readonly HeadlessRunner runner;
    private readonly LocalAdvertService service;

    public LocalAdvertServiceTests()
    {
        var services = new GameServices();
        var host = new GameHost(services);
        host.Scenes.Register(new SceneDefinition("first", _ => Empty()));
        host.Scenes.Register(new SceneDefinition("second", _ => Empty()));
        host.Scenes.LoadNow("first");
        var look = new LocalAdvertLook { Creatives = [new AdCreative(null, null, "Night Arena", "In the shop now")] };
        service = new LocalAdvertService(services.Clock, () => host.Scenes.Active, ["Rewarded_Ad"], look, new LocalAdvertTimes(0.4f, 1f, 3f));
        services.UseAds(() => service);
        Assert.Same(service, services.Ads);
        runner = new HeadlessRunner(host);
        runner.Frame();
    }

    private static IEnumerable<float> Empty()
    {
        yield return 1f;
    }

    void IAdInitListener.OnInitializationComplete() => reports.Add("initialised");
    void IAdInitListener.OnInitializationFailed(AdInitError error, string message) => reports.Add("init failed " + error);
    void IAdLoadListener.OnAdLoaded(string placement) => reports.Add("loaded " + placement);
    void IAdLoadListener.OnAdFailedToLoad(string placement, AdLoadError error, string message) => reports.Add($"load failed {placement} {error}");
    void IAdShowListener.OnShowFailure(string placement, AdShowError error, string message) => reports.Add("show failed " + error);
    void IAdShowListener.OnShowStart(string placement) => reports.Add("started");
    void IAdShowListener.OnShowClick(string placement) => reports.Add("clicked");
    void IAdShowListener.OnShowComplete(string placement, AdCompletionState state) => reports.Add("ended " + state);

    /// <summary>Initialised in test mode, with the placement loaded.</summary>
    private void Ready()
    {
        service.SetMetaData("gdpr", "consent", "false");
        service.Initialize("swishmark-test", testMode: true, this);
        runner.Run(0.5f);
        service.Load("Rewarded_Ad", this);
        runner.Run(1.1f);
        Assert.Equal(["initialised", "loaded Rewarded_Ad"], reports);
        reports.Clear();
    }

    [Fact]
    public void It_reports_only_between_frames_and_refuses_what_cannot_be_done_yet()
    {
        service.Initialize("", testMode: false, this);
        service.Load("Rewarded_Ad", this);
        service.Show("Rewarded_Ad", this);
        Assert.Empty(reports);
        runner.Run(0.5f);
        Assert.Equal(["load failed Rewarded_Ad NotInitialized", "show failed NotInitialized", "init failed InvalidArgument"], reports);
        Assert.False(service.IsInitialized);

        reports.Clear();
        service.Initialize("swishmark-test", testMode: false, this);
        runner.Run(0.5f);
        service.Load("Another", this);
        service.Show("Rewarded_Ad", this);
        runner.Frame();
        Assert.Equal(["initialised", "load failed Another NotFound", "show failed NotReady"], reports);
    }

    [Fact]
    public void A_shown_advert_runs_its_time_marked_as_a_test_and_uses_up_the_loaded_one()
    {
        Ready();
        Assert.Equal("false", service.MetaData("gdpr", "consent"));
        service.Show("Rewarded_Ad", this);
        runner.Frame();
        var overlay = service.Showing!;
        Assert.True(overlay.IsOpen);
        Assert.True(runner.Scene.Find("Advert Test Mark") is { ActiveInHierarchy: true });
        Assert.False(service.IsLoaded("Rewarded_Ad"));
        runner.Run(2.9f);
        Assert.Equal(["started"], reports);
        runner.Run(0.2f);
        Assert.Equal(["started", "ended Completed"], reports);
        Assert.Null(service.Showing);
    }

    [Theory]
    [InlineData("window")]
    [InlineData("scene")]
    public void An_advert_that_cannot_run_to_the_end_reports_neither_completed_nor_skipped(string cause)
    {
        Ready();
        service.Show("Rewarded_Ad", this);
        runner.Run(1f);
        if (cause == "window")
        {
            service.Interrupt("the window was closed");
            service.DispatchPending();
        }
        else
        {
            runner.Host.Scenes.LoadNow("second");
            runner.Frame();
        }
        Assert.Equal(["started", "ended Unknown"], reports);
        Assert.Null(service.Showing);
        runner.Run(4f);
        Assert.Equal(2, reports.Count);
    }
}
