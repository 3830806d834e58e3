using Swishmark.Engine.Scenes;

namespace Swishmark.Online.Rooms;

/// <summary>The room service among the game's services: made on first use, so that start-up never pays for it.</summary>
public static class RoomServiceExtensions
{
    /// <summary>The room service and its objects, made together so that nothing the room says before a scene wants it is missed.</summary>
    private sealed record RoomConnection(IRoomService Service, RoomObjects Objects) : IReportsBetweenFrames
    {
        public static RoomConnection Of(IRoomService service) => new(service, new RoomObjects(service));

        public void DispatchPending() => Service.DispatchPending();
    }

    private static ServiceSlot<RoomConnection> Slot(GameServices services) => services.Service<RoomConnection>("room service",
        () => throw new InvalidOperationException("No room service was handed to this game's services (UseRooms)."));

    extension(GameServices services)
    {
        /// <summary>Whether the room service has been reached for yet (only going online makes it).</summary>
        public bool HasRooms => services.FindService<RoomConnection>() is { IsMade: true };

        /// <summary>The room service, made on first use.</summary>
        public IRoomService Rooms => Slot(services).Value.Service;

        /// <summary>The room's objects and calls as scenes see them (made with the room service).</summary>
        public RoomObjects RoomObjects => Slot(services).Value.Objects;

        /// <summary>Says how the room service is made (the game's own client, a test's fake); only before first use.</summary>
        public void UseRooms(Func<IRoomService> factory) => Slot(services).Use(() => RoomConnection.Of(factory()));
    }
}
