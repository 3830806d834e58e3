using System.Numerics;
using Swishmark.Content;
using Swishmark.Platform.Scenes;
using Swishmark.Platform.Ui;
using Swishmark.Shell.Flow;

namespace Swishmark.Online.Scenes;

/// <summary>
/// The online match scene, third in the build list. Until online matches are built it holds only a note
/// and the way back to the menu.
/// </summary>
public static class OnlineMatchScene
{
    public const string Name = "online game";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        var look = MenuLook.Current;
        scene.Camera.BackgroundColor = MenuLook.Background;
        var canvas = UiBuilder.Canvas(scene, "Online Canvas");
        UiBuilder.Text(canvas, "Online Note", GameTexts.T("flow.onlineSoon"), 36, new(0.5f, 0.4f), Vector2.Zero, new(620, 160));
        var flow = scene.CreateObject("Scene Manager").AddComponent(new sceneManager { MainMenuName = Shell.Menu.MainMenuScene.Name });
        var back = UiBuilder.Button(canvas, "Menu Button", look.Button, MenuLook.Blue, new(0.5f, 0.6f), Vector2.Zero, new(300, 90),
            flow.mainMenu, GameTexts.T("flow.menu"), 36);
        back.Slice = look.ButtonSlice;
        yield return 1f;
    }
}
