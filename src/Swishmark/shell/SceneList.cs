using Swishmark.Match.Scenes;
using Swishmark.Online.Scenes;
using Swishmark.Platform.Scenes;
using Swishmark.Shell.Menu;

namespace Swishmark.Shell;

/// <summary>The game's scenes in build-list order: the menu (0), the match "game" (1), the online match (2).</summary>
public static class SceneList
{
    public static IReadOnlyList<SceneDefinition> All { get; } = [MainMenuScene.Definition, GameScene.Definition, OnlineMatchScene.Definition];

    public static void RegisterAll(SceneDirector director)
    {
        foreach (var scene in All) director.Register(scene);
    }
}
