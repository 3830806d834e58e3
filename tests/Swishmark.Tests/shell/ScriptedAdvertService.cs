using Swishmark.Engine.Ads;

namespace Swishmark.Tests.Shell;

/// <summary>
/// An advertising service the test drives: it records what the game asks of it, and its reports go out
/// only when the test says, delivered between frames as a real service's would be.
/// </summary>
internal sealed class ScriptedAdvertService : IAdvertService
{
    private readonly Queue<Action> reports = new();
    private IAdLoadListener? loadListener;
    private IAdShowListener? showListener;

    public readonly Dictionary<(string, string), string> MetaData = new();
    public readonly List<(string GameId, bool TestMode, double At)> Initializations = new();
    public readonly List<(string Placement, double At)> Loads = new();
    public readonly List<string> Shows = new();
    public Func<double> Now = () => 0;

    public bool IsInitialized { get; set; }

    public void SetMetaData(string category, string key, string value) => MetaData[(category, key)] = value;

    public void Initialize(string gameId, bool testMode, IAdInitListener listener) => Initializations.Add((gameId, testMode, Now()));

    public void Load(string placement, IAdLoadListener listener)
    {
        Loads.Add((placement, Now()));
        loadListener = listener;
    }

    public void Show(string placement, IAdShowListener listener)
    {
        Shows.Add(placement);
        showListener = listener;
        reports.Enqueue(() => listener.OnShowStart(placement));
    }

    /// <summary>Initialised, with an advert of the placement loaded (reported at the next dispatch).</summary>
    public void Ready(string placement = "Rewarded_Ad")
    {
        IsInitialized = true;
        var listener = loadListener ?? throw new InvalidOperationException("Nothing asked for an advert yet.");
        reports.Enqueue(() => listener.OnAdLoaded(placement));
    }

    /// <summary>The shown advert ends with <paramref name="state"/> (reported at the next dispatch).</summary>
    public void End(AdCompletionState state, string placement = "Rewarded_Ad")
    {
        var listener = showListener ?? throw new InvalidOperationException("No advert was shown.");
        reports.Enqueue(() => listener.OnShowComplete(placement, state));
    }

    public void DispatchPending()
    {
        while (reports.TryDequeue(out var report)) report();
    }
}
