using System.Reflection;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Online.Rooms;

namespace Swishmark.Tests.Engine;

public class HostTests
{
    /// <summary>A room service that only counts its pumps.</summary>
    public class CountingRooms : DispatchProxy
    {
        public int Pumps;
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method?.Name == nameof(IRoomService.DispatchPending)) Pumps++;
            return method?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null;
        }
    }

    [Fact]
    public void The_room_service_is_made_only_when_used_and_then_pumped_once_between_frames()
    {
        var services = new GameServices();
        var fake = DispatchProxy.Create<IRoomService, CountingRooms>();
        services.UseRooms(() => fake);
        var host = new GameHost(services);
        host.Frame(0.016f);
        Assert.False(services.HasRooms);
        Assert.Same(fake, services.Rooms);
        host.Frame(0.016f);
        host.Frame(0.016f);
        Assert.Equal(2, ((CountingRooms)(object)fake).Pumps);
        Assert.Throws<InvalidOperationException>(() => services.UseRooms(() => fake));
    }
}
