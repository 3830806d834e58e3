using Swishmark.Engine;
using Swishmark.Engine.Scenes;
using Swishmark.Meta;
using Swishmark.Meta.Scores;
using Swishmark.Online.Rooms;

namespace Swishmark.Shell.Rankings;

/// <summary>
/// The game's score service, put together from its settings: the boards are on the room server the game's
/// rooms.json names (its default address, the one of the region ""), the server the online match uses. With
/// no rooms.json at all no server is set: the game then starts a room server of its own only to go online, and
/// the boards show this computer's own results.
/// </summary>
public static class GameScores
{
    /// <summary>The score server the settings name, or null when there are no room settings.</summary>
    public static Uri? ConfiguredServer()
    {
        var path = Environment.GetEnvironmentVariable(RoomSettings.FileEnvironmentVariable) is { Length: > 0 } p ? p
            : Path.Combine(AppFolders.PersistentData, RoomSettings.FileName);
        return File.Exists(path) ? RoomSettings.Load().AddressFor("") : null;
    }

    public static ScoreService Make(Uri? server) => new(new ScoreServiceOptions
    {
        DataFolder = AppFolders.PersistentData,
        Server = server,
        PlayerName = () => PlayerNameSetting.Current,
    });

    /// <summary>Hands the services the game's score service, made on first use from the settings.</summary>
    public static void Install(GameServices services)
    {
        if (!services.ScoresChosen && !services.HasScores) services.UseScores(() => Make(ConfiguredServer()));
    }
}
