using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;
using static Swishmark.Engine.Ui.UiBuilder;

namespace Swishmark.Match.Scenes;

/// <summary>
/// Shows the profile's messages (<see cref="ProfileNotices"/>) one at a time in a box at the foot of the
/// screen, over everything else, until the player taps "OK". The match plays on behind it.
/// </summary>
public sealed class ProfileNoticeBanner : Component
{
    private GameObject box = null!;
    private UiText message = null!;

    /// <summary>The message on show, or null when the box is hidden.</summary>
    public string? Showing => box.ActiveSelf ? message.Text : null;

    public UiButton OkButton { get; private set; } = null!;

    /// <summary>Adds the box to <paramref name="canvas"/>, hidden; build it last so it covers the other panels.</summary>
    public static ProfileNoticeBanner Build(GameObject canvas, GameLook look) => Build(canvas, look.Panel, look.Button);

    /// <summary>The same box drawn with the given panel and button pictures (the menu has its own, lighter look).</summary>
    public static ProfileNoticeBanner Build(GameObject canvas, Picture? panelPicture, Picture? buttonPicture)
    {
        var box = Image(canvas, "Profile Notice", panelPicture, new Color(60, 24, 24, 235), new(0.5f, 1), new(0, -24), new(700, 270),
            blocksPointer: true);
        box.Pivot = new(0.5f, 1);
        Text(box.GameObject, "Profile Notice Title", "Your profile", 28, new(0.5f, 0.14f), Vector2.Zero, new(650, 40),
            color: new Color(255, 205, 60), bold: true);
        var text = Text(box.GameObject, "Profile Notice Text", "", 25, new(0.5f, 0.45f), Vector2.Zero, new(650, 120));
        // The watcher sits on the canvas, which stays active while the box is hidden.
        var banner = canvas.AddComponent(new ProfileNoticeBanner { box = box.GameObject, message = text });
        banner.OkButton = Button(box.GameObject, "Profile Notice OK", buttonPicture, new(80, 200, 120), new(0.5f, 0.83f), Vector2.Zero,
            new(160, 60), banner.Dismiss, caption: "OK", fontSize: 30);
        banner.OkButton.StartsFocused = true;
        box.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>Hides the message on show; the next one waiting, if any, follows.</summary>
    public void Dismiss()
    {
        box.SetActive(false);
        ShowNext();
    }

    protected internal override void Update() => ShowNext();

    /// <summary>Shows the oldest waiting message if none is on show.</summary>
    public void ShowNext()
    {
        if (box.ActiveSelf || !ProfileNotices.TryTake(out var next)) return;
        message.Text = next;
        box.SetActive(true);
    }
}
