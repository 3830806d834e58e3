using System.Numerics;
using Swishmark.Content;
using Swishmark.Online.Lobby;
using Swishmark.Platform.Scenes;
using Swishmark.Platform.Ui;
using Swishmark.Profile;
using Swishmark.Shell.Flow;

namespace Swishmark.Online.Scenes;

/// <summary>
/// The online match scene, third in the build list, loaded on both devices of a room when it holds two
/// players. Until the online match is built it shows the room and the match style, and the way back to the menu.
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
        var box = UiBuilder.Image(canvas, "Online Match Box", look.Panel, MenuLook.PanelColor, new(0.5f, 0.45f), Vector2.Zero, new(640, 560));
        box.Slice = look.PanelSlice;
        UiBuilder.Text(box.GameObject, "Online Title", GameTexts.T("lobby.matchTitle"), 56, new(0.5f, 0.14f), Vector2.Zero, new(600, 80),
            color: MenuLook.Gold, bold: true);
        UiBuilder.Text(box.GameObject, "Online Room", RoomLine(), 34, new(0.5f, 0.36f), Vector2.Zero, new(600, 110));
        UiBuilder.Text(box.GameObject, "Online Note", GameTexts.T("lobby.matchNote"), 28, new(0.5f, 0.58f), Vector2.Zero, new(580, 110),
            color: MenuLook.SoftInk);
        var flow = scene.CreateObject("Scene Manager").AddComponent(new sceneManager { MainMenuName = Shell.Menu.MainMenuScene.Name });
        var back = UiBuilder.Button(box.GameObject, "Menu Button", look.Button, MenuLook.Blue, new(0.5f, 0.84f), Vector2.Zero, new(300, 90),
            flow.mainMenu, GameTexts.T("flow.menu"), 36);
        back.Slice = look.ButtonSlice;
        yield return 1f;
    }

    /// <summary>"Room AB12345 · free throw · you created it", from the lobby that brought the player here.</summary>
    private static string RoomLine()
    {
        var lobby = NetworkManager.nmInstance;
        var room = lobby?.AttemptRoom ?? "";
        var style = PlayerStats.selectedMode == 1 ? "aimed throw" : "free throw";
        var role = lobby?.isHost == true ? "you created the room" : "you joined the room";
        return lobby is null ? style : $"{style} - {role}\n{room}";
    }
}
