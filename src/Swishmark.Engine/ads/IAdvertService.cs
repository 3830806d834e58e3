namespace Swishmark.Engine.Ads;

/// <summary>How a shown advert ended: watched to the end, skipped, or neither (it could not run to the end).</summary>
public enum AdCompletionState
{
    Skipped = 0,
    Completed = 1,
    Unknown = 2,
}

public enum AdInitError { Unknown, InvalidArgument, InternalError }

public enum AdLoadError { Unknown, NotInitialized, NotFound, NoFill }

public enum AdShowError { Unknown, NotInitialized, NotReady, NoScreen }

/// <summary>Hears how the service's initialisation went.</summary>
public interface IAdInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdInitError error, string message);
}

/// <summary>Hears whether a placement's advert is loaded and ready to show.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string placement);
    void OnAdFailedToLoad(string placement, AdLoadError error, string message);
}

/// <summary>Hears what became of a shown advert.</summary>
public interface IAdShowListener
{
    void OnShowFailure(string placement, AdShowError error, string message);
    void OnShowStart(string placement);
    void OnShowClick(string placement);
    void OnShowComplete(string placement, AdCompletionState state);
}

/// <summary>
/// A rewarded-advert service: metadata (consent), initialisation with the game's identifier, loading a
/// placement and showing it. Every report reaches its listener on the main thread between frames, when the
/// host calls <see cref="DispatchPending"/>, never from inside a call. An advertising network's adapter
/// implements this on the platforms that have one; <see cref="LocalAdvertService"/> is the default.
/// </summary>
public interface IAdvertService
{
    /// <summary>Stores a metadata value (for example the player's consent) for the service and its network.</summary>
    void SetMetaData(string category, string key, string value);

    /// <summary>Starts initialising; the outcome is reported to <paramref name="listener"/>.</summary>
    void Initialize(string gameId, bool testMode, IAdInitListener listener);

    bool IsInitialized { get; }

    /// <summary>Loads an advert of <paramref name="placement"/>; the outcome is reported to <paramref name="listener"/>.</summary>
    void Load(string placement, IAdLoadListener listener);

    /// <summary>Shows the loaded advert of <paramref name="placement"/>; its start and end are reported to <paramref name="listener"/>.</summary>
    void Show(string placement, IAdShowListener listener);

    /// <summary>Delivers the reports that are due; called by the host on the main thread between frames.</summary>
    void DispatchPending();
}
