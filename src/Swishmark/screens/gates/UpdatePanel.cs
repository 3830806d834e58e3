using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Screens.Flow;

namespace Swishmark.Screens.Gates;

/// <summary>The update panel of the version gates: a message and an update control, over everything.</summary>
public sealed record UpdatePanel(GameObject GameObject, UiText Message, UiButton Button)
{
    public static UpdatePanel Build(ScreenStack stack, MenuLook look)
    {
        var screen = stack.Add("Update Panel", new FixedScreen(), MenuLook.Background.WithAlpha(0.96f));
        var box = UiBuilder.Image(screen.GameObject, "Update Box", look.Panel, MenuLook.DialogColor, new(0.5f, 0.5f), Vector2.Zero, new(640, 560));
        box.Slice = look.PanelSlice;
        UiBuilder.Text(box.GameObject, "Update Title", GameTexts.T("startup.updateTitle"), 52, new(0.5f, 0.13f), Vector2.Zero, new(560, 70),
            color: MenuLook.Gold, bold: true);
        var message = UiBuilder.Text(box.GameObject, "Update Message", GameTexts.T("startup.updateMessage"), 30, new(0.5f, 0.47f), Vector2.Zero,
            new(580, 260));
        // What the update control does is the publisher's to decide; here it only notes the wish.
        var button = UiBuilder.Button(box.GameObject, "Update Button", look.Button, MenuLook.Green, new(0.5f, 0.85f), Vector2.Zero, new(380, 90),
            () => Log.Write("update requested"), GameTexts.T("startup.updateButton"), 34);
        button.Slice = look.ButtonSlice;
        button.StartsFocused = true;
        return new UpdatePanel(screen.GameObject, message, button);
    }
}
