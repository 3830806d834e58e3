namespace Swishmark.Engine.Scenes;

/// <summary>
/// A service whose answers arrive off the main thread and reach the game only between frames, when the host
/// calls <see cref="DispatchPending"/>.
/// </summary>
public interface IReportsBetweenFrames
{
    /// <summary>Raises what arrived since the last call, in order, on the calling (main) thread.</summary>
    void DispatchPending();
}

/// <summary>What the services hold of one of the application's own services, whatever its type.</summary>
internal interface IServiceSlot
{
    void DispatchPending();
}

/// <summary>
/// One of the application's own services (a client of its own server, say), which the engine knows only by
/// its type: made on first use, on any thread, from the way <see cref="Use"/> chose or else the default one,
/// and costing nothing until then. A made service that reports between frames is pumped by the host.
/// </summary>
public sealed class ServiceSlot<T> : IServiceSlot where T : class
{
    private readonly object making = new();
    private readonly string description;
    private Func<T> make;
    private T? made;

    internal ServiceSlot(string description, Func<T> makeByDefault)
    {
        this.description = description;
        make = makeByDefault;
    }

    /// <summary>Whether the service has been made (something reached for it).</summary>
    public bool IsMade => Volatile.Read(ref made) is not null;

    /// <summary>Whether <see cref="Use"/> chose how the service is made.</summary>
    public bool IsChosen { get; private set; }

    /// <summary>The service, made now if it was not yet.</summary>
    public T Value
    {
        get
        {
            if (Volatile.Read(ref made) is { } service) return service;
            lock (making)
            {
                if (made is null) Volatile.Write(ref made, make());
                return made!;
            }
        }
    }

    /// <summary>Says how the service is made (the application's settings, a test's fake); only before first use.</summary>
    public void Use(Func<T> factory)
    {
        lock (making)
        {
            if (made is not null) throw new InvalidOperationException($"The {description} is already in use.");
            make = factory;
            IsChosen = true;
        }
    }

    void IServiceSlot.DispatchPending()
    {
        if (Volatile.Read(ref made) is IReportsBetweenFrames service) service.DispatchPending();
    }
}
