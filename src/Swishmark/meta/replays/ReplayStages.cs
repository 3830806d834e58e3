using System.Collections.Concurrent;
using Swishmark.Engine.Host;
using Swishmark.Match.Replays;
using Swishmark.Match.Scenes;
using Swishmark.Screens.Flow;

namespace Swishmark.Meta.Replays;

/// <summary>
/// How a kind of replay is played in a host of its own: whether this build can play one (beyond being its
/// build's: what the kind holds, checked), and how its scene is registered and built at the recorded clocks. The
/// single-player match's stage is here; the game's composition adds the online match's, whose scene lives in a
/// layer above this one.
/// </summary>
public static class ReplayStages
{
    /// <param name="Problem">Why this build cannot play a replay of the kind, as one sentence, or null.</param>
    /// <param name="Load">Registers the replay's scene in the host and builds it as it was built when recorded.</param>
    public sealed record Stage(Func<MatchReplay, string?> Problem, Action<GameHost, MatchReplay> Load);

    private static readonly ConcurrentDictionary<ReplayKind, Stage> stages = new()
    {
        [ReplayKind.Match] = new Stage(_ => null, (host, replay) =>
        {
            host.Scenes.Register(MatchFlow.MatchScene(() => replay.Setup));
            host.Scenes.LoadAt(GameScene.Name, replay.BuildClocks);
        }),
    };

    /// <summary>Adds (or replaces) the stage of a kind of replay.</summary>
    public static void Add(ReplayKind kind, Stage stage) => stages[kind] = stage;

    /// <summary>Why this build cannot play <paramref name="replay"/>, as one sentence, or null when it can.</summary>
    public static string? ProblemOf(MatchReplay replay)
    {
        if (!ReplayFile.IsThisBuilds(replay)) return $"The replay cannot be played: it was recorded by another build of the game ({ReplayFile.Describe(replay.Build)}).";
        return stages.TryGetValue(replay.Kind, out var stage) ? stage.Problem(replay) : "The replay cannot be played: this game cannot show its kind of match.";
    }

    public static bool CanPlay(MatchReplay replay) => ProblemOf(replay) is null;

    /// <summary>Sets <paramref name="host"/> up to play <paramref name="replay"/> (one <see cref="CanPlay"/> accepts) from its first frame.</summary>
    public static void Load(GameHost host, MatchReplay replay)
    {
        if (!stages.TryGetValue(replay.Kind, out var stage)) throw new InvalidOperationException($"No stage plays replays of kind {replay.Kind}.");
        stage.Load(host, replay);
    }
}
