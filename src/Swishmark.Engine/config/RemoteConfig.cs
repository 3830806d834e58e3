using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Config;

/// <summary>
/// Where remote configuration values come from. A fetch answers the whole set of text values by key, or
/// null when there is none to be had (server down, bad reply, no file); it may throw or hang, which the
/// client turns into "no value".
/// </summary>
public interface IRemoteConfigProvider
{
    Task<IReadOnlyDictionary<string, string>?> FetchAsync(CancellationToken cancel);
}

/// <summary>
/// The game's remote configuration: text values by key from a provider. A fetch runs off the main thread and
/// completes on it, between frames, when the host calls <see cref="DispatchPending"/>; it always completes
/// (a failure or a time-out completes with no values) and never throws into a frame. Each completion is
/// told to the handlers subscribed at that moment whose component is still alive: a component whose scene
/// has ended hears nothing, and its subscription is dropped.
/// </summary>
public sealed class RemoteConfigClient(IRemoteConfigProvider provider, TimeSpan? timeout = null)
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private readonly TimeSpan timeout = timeout ?? DefaultTimeout;
    private readonly List<(Component Owner, Action Handler)> subscribers = new();
    private readonly Queue<IReadOnlyDictionary<string, string>?> completed = new();
    private readonly object gate = new();
    private IReadOnlyDictionary<string, string> values = new Dictionary<string, string>();

    /// <summary>Fetches requested and not yet completed.</summary>
    public int Pending { get; private set; }

    /// <summary>Fetches requested so far (a remembered answer must not need a new one).</summary>
    public int FetchesRequested { get; private set; }

    /// <summary>Tells <paramref name="handler"/> of every completed fetch while <paramref name="owner"/> lives.</summary>
    public void Subscribe(Component owner, Action handler) => subscribers.Add((owner, handler));

    /// <summary>Starts a fetch; its completion is told to the subscribers between frames.</summary>
    public void RequestFetch()
    {
        Pending++;
        FetchesRequested++;
        _ = Task.Run(async () =>
        {
            IReadOnlyDictionary<string, string>? result = null;
            try
            {
                using var cancel = new CancellationTokenSource(timeout);
                var fetch = provider.FetchAsync(cancel.Token);
                // A provider that ignores its cancellation still cannot hold the answer past the time-out.
                var done = await Task.WhenAny(fetch, Task.Delay(timeout)).ConfigureAwait(false);
                result = done == fetch ? await fetch.ConfigureAwait(false) : null;
                if (done != fetch) Log.Write("remote configuration: the fetch timed out");
            }
            catch (Exception e)
            {
                Log.Write("remote configuration: the fetch failed: " + e.Message);
            }
            lock (gate) completed.Enqueue(result);
        });
    }

    /// <summary>The text value of <paramref name="key"/> in the last completed fetch, or <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Delivers the completed fetches; called by the host on the main thread between frames.</summary>
    public void DispatchPending()
    {
        while (true)
        {
            IReadOnlyDictionary<string, string>? result;
            lock (gate)
            {
                if (completed.Count == 0) return;
                result = completed.Dequeue();
            }
            Pending--;
            values = result ?? new Dictionary<string, string>();
            subscribers.RemoveAll(s => !s.Owner.IsAlive);
            foreach (var (owner, handler) in subscribers.ToArray())
            {
                if (!owner.IsAlive) continue;
                try
                {
                    handler();
                }
                catch (Exception e)
                {
                    Log.Write($"remote configuration: {owner.GetType().Name} failed on the answer: {e.Message}");
                }
            }
        }
    }
}
