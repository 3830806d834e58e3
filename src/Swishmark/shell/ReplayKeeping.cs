using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Match.Replays;
using Swishmark.Meta.Replays;

namespace Swishmark.Shell;

/// <summary>Keeps the replay of every match that ends, in the profile's data folder (<see cref="ReplayShelf"/>), once its recording finishes.</summary>
public static class ReplayKeeping
{
    public static void Install(GameHost host) => host.Scenes.SceneChanged += Watch;

    private static void Watch(Scene scene)
    {
        if (scene.FindFirst<MatchRecorder>() is { } recorder) recorder.Recorded += replay => ReplayShelf.OfProfile().Keep(replay);
    }
}
