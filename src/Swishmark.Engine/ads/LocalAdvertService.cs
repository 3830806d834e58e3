using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ads;

/// <summary>One advert the local service can show: a backdrop, a picture in the middle and two lines of text.</summary>
public sealed record AdCreative(Drawing.Picture? Backdrop, Drawing.Picture? Hero, string Headline, string Tagline);

/// <summary>What the local service shows and says: its adverts, its panel and button pictures, and its words.</summary>
public sealed record LocalAdvertLook
{
    public IReadOnlyList<AdCreative> Creatives { get; init; } = [];
    public Drawing.Picture? Panel { get; init; }
    public int PanelSlice { get; init; }
    public Drawing.Picture? Button { get; init; }
    public int ButtonSlice { get; init; }
    public string SkipText { get; init; } = "Skip";
    /// <summary>The countdown's words; {0} is the whole seconds left.</summary>
    public string RewardInText { get; init; } = "Reward in {0}";
    public string TestMark { get; init; } = "TEST ADVERT";
}

/// <summary>How long the local service takes: to initialise, to load an advert, and the length of an advert.</summary>
public sealed record LocalAdvertTimes(float InitSeconds = 0.4f, float LoadSeconds = 1.2f, float AdvertSeconds = 6f);

/// <summary>
/// The advertising service of a platform that has no advertising network: the game's own full-screen adverts.
/// Initialising takes a moment (an empty game identifier fails), loading a known placement takes another,
/// and showing puts a full-screen advert over the active scene with a countdown and a skip control. The
/// advert reports completed when it ran to the end, skipped when skipped, and <see cref="AdCompletionState.Unknown"/>
/// when it could not run to the end (its scene went away, the window closed, the device was lost:
/// <see cref="Interrupt"/>). Each shown advert uses up the loaded one. Times are real (unscaled) game-clock time.
/// </summary>
public sealed class LocalAdvertService(GameClock clock, Func<Scene?> activeScene, IReadOnlyCollection<string> placements,
    LocalAdvertLook look, LocalAdvertTimes? times = null) : IAdvertService
{
    private readonly LocalAdvertTimes times = times ?? new LocalAdvertTimes();
    private readonly Dictionary<(string Category, string Key), string> metaData = new();
    private readonly HashSet<string> loaded = new();
    private readonly List<(double DueAt, Action Report)> timed = new();
    private readonly Queue<Action> reports = new();
    private LocalAdvertOverlay? showing;
    private int shownCount;
    private bool initializing;

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>The advert on screen now, if any.</summary>
    public LocalAdvertOverlay? Showing => showing is { IsAlive: true } ? showing : null;

    /// <summary>A stored metadata value, or null.</summary>
    public string? MetaData(string category, string key) => metaData.TryGetValue((category, key), out var v) ? v : null;

    /// <summary>Whether an advert of <paramref name="placement"/> is loaded.</summary>
    public bool IsLoaded(string placement) => loaded.Contains(placement);

    public void SetMetaData(string category, string key, string value)
    {
        metaData[(category, key)] = value;
        Log.Write($"adverts: {category}.{key} = {value}");
    }

    public void Initialize(string gameId, bool testMode, IAdInitListener listener)
    {
        if (IsInitialized)
        {
            reports.Enqueue(listener.OnInitializationComplete);
            return;
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            After(times.InitSeconds, () => listener.OnInitializationFailed(AdInitError.InvalidArgument, "no game identifier is set"));
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        if (initializing) return;
        initializing = true;
        After(times.InitSeconds, () =>
        {
            IsInitialized = true;
            initializing = false;
            Log.Write($"adverts: initialised{(TestMode ? " in test mode" : "")}");
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placement, IAdLoadListener listener)
    {
        if (!IsInitialized) reports.Enqueue(() => listener.OnAdFailedToLoad(placement, AdLoadError.NotInitialized, "the service is not initialised"));
        else if (!placements.Contains(placement)) reports.Enqueue(() => listener.OnAdFailedToLoad(placement, AdLoadError.NotFound, "no such placement"));
        else if (look.Creatives.Count == 0) reports.Enqueue(() => listener.OnAdFailedToLoad(placement, AdLoadError.NoFill, "no advert to show"));
        else
            After(times.LoadSeconds, () =>
            {
                loaded.Add(placement);
                listener.OnAdLoaded(placement);
            });
    }

    public void Show(string placement, IAdShowListener listener)
    {
        var problem = !IsInitialized ? (AdShowError.NotInitialized, "the service is not initialised")
            : Showing is not null || !loaded.Contains(placement) ? (AdShowError.NotReady, "no advert is loaded")
            : activeScene() is null ? (AdShowError.NoScreen, "there is no screen to show it on")
            : ((AdShowError, string)?)null;
        if (problem is var (error, message))
        {
            reports.Enqueue(() => listener.OnShowFailure(placement, error, message));
            return;
        }
        loaded.Remove(placement);
        var creative = look.Creatives[shownCount++ % look.Creatives.Count];
        showing = LocalAdvertOverlay.Build(activeScene()!, look, creative, times.AdvertSeconds, TestMode,
            onClick: () => reports.Enqueue(() => listener.OnShowClick(placement)),
            onEnd: state =>
            {
                showing = null;
                reports.Enqueue(() => listener.OnShowComplete(placement, state));
            });
        reports.Enqueue(() => listener.OnShowStart(placement));
    }

    /// <summary>Ends the advert on screen, if any, as one that could not run to the end.</summary>
    public void Interrupt(string reason)
    {
        if (Showing is not { } overlay) return;
        Log.Write("adverts: the advert stopped: " + reason);
        overlay.End(AdCompletionState.Unknown);
    }

    public void DispatchPending()
    {
        var now = clock.UnscaledTime;
        for (var i = 0; i < timed.Count; i++)
        {
            if (timed[i].DueAt > now) continue;
            reports.Enqueue(timed[i].Report);
            timed.RemoveAt(i--);
        }
        // Reports queued while these run wait for the next dispatch.
        for (var n = reports.Count; n > 0; n--) reports.Dequeue()();
    }

    private void After(float seconds, Action report) => timed.Add((clock.UnscaledTime + seconds, report));
}
