using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Online.Scenes;
using Swishmark.Screens.Flow;
using Swishmark.Shell.Menu;

namespace Swishmark.Shell;

/// <summary>The game's scenes in build-list order: the menu (0), the match "game" (1), the online match (2).</summary>
public static class SceneList
{
    /// <summary>
    /// The single-player match with its scene flow, played with the player's selections as they are when it
    /// loads (so a retry plays them again).
    /// </summary>
    public static SceneDefinition Game { get; } = GameWith(MatchSetup.FromProfile);

    /// <summary>The match scene with its scene flow, played with the set-up <paramref name="setup"/> gives (a replay's, say).</summary>
    public static SceneDefinition GameWith(Func<MatchSetup> setup) => MatchFlow.MatchScene(setup);

    public static IReadOnlyList<SceneDefinition> All { get; } = [MainMenuScene.Definition, Game, OnlineMatchScene.Definition];

    public static void RegisterAll(SceneDirector director)
    {
        foreach (var scene in All) director.Register(scene);
    }
}
