namespace Swishmark.Online.Rooms;

public sealed class RoomClientOptions
{
    public RoomSettings Settings { get; init; } = RoomSettings.Default;
    /// <summary>The remote methods the game answers; a call of any other is dropped.</summary>
    public IReadOnlyCollection<string> Methods { get; init; } = [];
    /// <summary>A server to start on this machine when nothing answers at a loopback address; none by default.</summary>
    public ILocalRoomServer? LocalServer { get; init; }
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>Position updates of owned objects per second.</summary>
    public double SendRate { get; init; } = 20;
    /// <summary>How far in the past copies are drawn: a little over two updates, so one late update does not stall them.</summary>
    public TimeSpan InterpolationDelay { get; init; } = TimeSpan.FromMilliseconds(110);
    /// <summary>Must be shorter than the server's client time-out.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>Who this device is to the service; kept across reconnections so a player can rejoin a room within its time-to-live.</summary>
    public string UserId { get; init; } = Guid.NewGuid().ToString("N");
}
