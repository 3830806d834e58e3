using Swishmark.Content.Build;
using Swishmark.Engine.Config;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Meta.Adverts;
using Swishmark.Meta.Scores;
using Swishmark.Online.Rooms;
using Swishmark.Rooms.Protocol;
using Swishmark.Screens.Gates;
using Swishmark.Shell.Menu;

namespace Swishmark.Shell;

/// <summary>Makes the game's host: the build list, the remote configuration its settings choose, the first scene.</summary>
public static class GameBoot
{
    /// <summary>The host with every scene registered and <paramref name="firstScene"/> loaded.</summary>
    public static GameHost Start(GameServices services, string firstScene = MainMenuScene.Name)
    {
        if (!services.RemoteConfigChosen && !services.HasRemoteConfig) services.UseRemoteConfig(() => RemoteConfigFor(RemoteConfigSettings.Load()));
        var host = new GameHost(services);
        // The music and effects volumes and the text size hold from the first frame on, whichever scene comes first.
        Meta.SoundAndTextSettings.Apply(services);
        GameAdverts.Install(services, host);
        SceneList.RegisterAll(host.Scenes);
        Rankings.GameScores.Install(services);
        Rankings.MatchScoreReporter.Install(host);
        ReplayKeeping.Install(host);
        host.Scenes.LoadNow(firstScene);
        // Results that waited for the server (an earlier run without a network) are sent once it answers; the
        // settings are read aside, so the first frame waits for none of it.
        _ = Task.Run(() => services.Scores.SendSoon());
        return host;
    }

    /// <summary>The remote configuration the settings name: the shipped file, or the room server's endpoint.</summary>
    public static RemoteConfigClient RemoteConfigFor(RemoteConfigSettings settings)
    {
        IRemoteConfigProvider provider = settings.FromServer
            ? new ServerConfigProvider(settings.Address ?? RoomSettings.Load().AddressFor(""), RoomProtocol.ConfigurationPath)
            : new ShippedConfigProvider();
        return new RemoteConfigClient(provider, settings.Timeout);
    }
}
