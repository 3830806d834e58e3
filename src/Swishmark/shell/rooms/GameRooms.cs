using Swishmark.Engine.Scenes;
using Swishmark.Online;
using Swishmark.Online.Rooms;

namespace Swishmark.Shell.Rooms;

/// <summary>
/// The game's room client, put together here so that the engine layer knows neither the game's names nor
/// the server: the online match's templates and notices, and a server of the game's own to start on this
/// machine when the settings allow it and nothing answers.
/// </summary>
public static class GameRooms
{
    public static RoomClientOptions Options(RoomSettings settings) => new()
    {
        Settings = settings,
        Methods = OnlineNames.Match.Methods,
        LocalServer = new EmbeddedRoomServer(OnlineNames.Match),
    };

    /// <summary>Hands the services the game's room client, made on first use from the settings file.</summary>
    public static void Install(GameServices services) => services.UseRooms(() => new RoomClient(Options(RoomSettings.Load())));
}
