using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Screens.Flow;

/// <summary>The loading panel: a full-screen shade with a caption and a progress bar, 0 to 1.</summary>
public static class LoadingPanel
{
    /// <summary>Builds the panel's contents under <paramref name="root"/>; returns the bar's fill.</summary>
    public static UiImage Build(GameObject root, MenuLook look)
    {
        var box = UiBuilder.Image(root, "Loading Box", look.Panel, MenuLook.DialogColor, new(0.5f, 0.5f), Vector2.Zero, new(560, 240));
        box.Slice = look.PanelSlice;
        UiBuilder.Text(box.GameObject, "Loading Caption", GameTexts.T("flow.loading"), 44, new(0.5f, 0.3f), Vector2.Zero, new(500, 60), bold: true);
        var track = UiBuilder.Image(box.GameObject, "Progress Track", null, new Color(10, 14, 28), new(0.5f, 0.68f), Vector2.Zero, new(460, 36));
        var fill = UiBuilder.Image(track.GameObject, "Progress Bar", null, MenuLook.Orange, new(0.5f, 0.5f), Vector2.Zero, new(452, 28));
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }
}

/// <summary>A screen that Esc does not close: loading, the update panel.</summary>
public sealed class FixedScreen : UiScreen
{
    public FixedScreen() => ClosesOnBack = false;
}

/// <summary>A message dialog with an OK button; Esc closes it too.</summary>
public sealed class MessageDialog : UiScreen
{
    public UiText Message { get; private set; } = null!;
    public UiButton OkButton { get; private set; } = null!;

    /// <summary>Builds the dialog's box with <paramref name="message"/> (as given) under its root.</summary>
    public MessageDialog Build(MenuLook look, string message, string okTextName = "menu.close")
    {
        var box = UiBuilder.Image(GameObject, "Dialog Box", look.Panel, MenuLook.DialogColor, new(0.5f, 0.5f), Vector2.Zero, new(600, 380));
        box.Slice = look.PanelSlice;
        box.BlocksPointer = true;
        Message = UiBuilder.Text(box.GameObject, "Message", message, 32, new(0.5f, 0.38f), Vector2.Zero, new(540, 220));
        OkButton = UiBuilder.Button(box.GameObject, "OK Button", look.Button, MenuLook.Green, new(0.5f, 0.82f), Vector2.Zero, new(240, 84),
            Close, GameTexts.T(okTextName), 34);
        OkButton.Slice = look.ButtonSlice;
        OkButton.StartsFocused = true;
        return this;
    }
}
