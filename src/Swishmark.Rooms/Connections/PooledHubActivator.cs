using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.ObjectPool;

namespace Swishmark.Rooms.Connections;

/// <summary>
/// Hands SignalR hub instances from a pool instead of building one for every message. Safe only for a hub
/// that keeps nothing of a call in its own fields (everything it holds is shared by the whole node, and
/// SignalR sets the caller's context on it before each call): moves come tens of thousands a second,
/// and a new hub for each was a good part of the garbage they made.
/// </summary>
public sealed class PooledHubActivator<THub>(IServiceProvider services) : IHubActivator<THub> where THub : Hub
{
    private readonly ObjectPool<THub> pool = new DefaultObjectPool<THub>(new Policy(services), Environment.ProcessorCount * 4);

    public THub Create() => pool.Get();

    public void Release(THub hub) => pool.Return(hub);

    private sealed class Policy(IServiceProvider services) : IPooledObjectPolicy<THub>
    {
        public THub Create() => ActivatorUtilities.CreateInstance<THub>(services);

        public bool Return(THub hub) => true;
    }
}
