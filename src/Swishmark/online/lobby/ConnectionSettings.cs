namespace Swishmark.Online.Lobby;

/// <summary>
/// The room service's connection settings of the running game: the region the next connection asks for.
/// Not stored; the lobby writes it when it is made and whenever the player picks a region.
/// </summary>
public static class ConnectionSettings
{
    /// <summary>"" leaves the choice to the service.</summary>
    public static string FixedRegion { get; set; } = "";
}
