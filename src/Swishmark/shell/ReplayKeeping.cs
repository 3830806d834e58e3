using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Match.Replays;
using Swishmark.Meta.Replays;
using Swishmark.Online.Scenes;

namespace Swishmark.Shell;

/// <summary>
/// Keeps the replay of every match that ends (a single-player one, or this device's side of an online one), in the
/// profile's data folder (<see cref="ReplayShelf"/>), once its recording finishes; and lets the replay viewer play
/// online replays, whose scene the viewer's layer does not know.
/// </summary>
public static class ReplayKeeping
{
    public static void Install(GameHost host)
    {
        AddStages();
        host.Scenes.SceneChanged += Watch;
    }

    /// <summary>Lets the replay viewer play every kind of replay this game records.</summary>
    public static void AddStages() => ReplayStages.Add(ReplayKind.Online, OnlineStage);

    /// <summary>An online replay plays through the online match scene, with its room's part from the recording.</summary>
    public static ReplayStages.Stage OnlineStage { get; } = new(
        replay => OnlineReplay.Read(replay, out var problem) is null ? problem : null,
        (host, replay) => OnlineReplay.Load(host, replay, OnlineReplay.Read(replay, out var problem) ?? throw new InvalidOperationException(problem)));

    private static void Watch(Scene scene)
    {
        if (scene.FindFirst<MatchRecorder>() is { } recorder) recorder.Recorded += replay => ReplayShelf.OfProfile().Keep(replay);
    }
}
