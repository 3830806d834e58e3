using System.Numerics;
using Swishmark.Content;
using Swishmark.Content.Build;
using Swishmark.Engine.Ui;

namespace Swishmark.Screens.Menu;

/// <summary>The menu's first screen: the title and one button per entry, with Quit at the foot.</summary>
public sealed class MenuHome : UiScreen
{
    public MenuHome() => ClosesOnBack = false;

    public UiText Title { get; private set; } = null!;

    internal void Build(MenuLayout layout, MainMenu menu)
    {
        Title = layout.Label(layout.Root, "Title", layout.Texts["menu.title"], 92, new Vector2(700, 120), MenuLayout.Top, new Vector2(0, 200), bold: true,
            color: MenuLook.Gold);
        layout.Label(layout.Root, "Subtitle", layout.Texts["menu.subtitle"], 30, new Vector2(700, 50), MenuLayout.Top, new Vector2(0, 300),
            color: MenuLook.SoftInk);
        // Eight entries and Quit below them fit the portrait screen: the column ends above Quit's top (1168).
        var column = layout.Column(layout.Root, "Entries", new Vector2(520, 760), 12, MenuLayout.Top, new Vector2(0, 380));
        column.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        foreach (var entry in menu.Entries)
        {
            var size = entry.Primary ? new Vector2(460, 106) : new Vector2(420, 78);
            var button = layout.Button(column, entry.ButtonName, entry.TextName, () => menu.Choose(entry), size,
                color: entry.Primary ? MenuLook.Orange : MenuLook.Blue, fontSize: entry.Primary ? 48 : 36);
            button.StartsFocused = entry.Primary;
            if (entry.IsAvailable) continue;
            // Not built yet: shown greyed out with a note, and not pressable.
            button.Interactable = false;
            button.Color = MenuLook.Unavailable;
            var caption = button.GameObject.Find(entry.ButtonName + " Label")!.GetComponent<UiText>()!;
            caption.Color = new(200, 204, 220, 200);
            caption.Offset = new Vector2(0, -12);
            layout.Label(button.GameObject, entry.ButtonName + " Note", layout.Texts["menu.unavailable"], 20, new Vector2(300, 26),
                new Vector2(0.5f, 0.76f), color: new(220, 224, 240, 190));
        }
        layout.Button(layout.Root, "Quit Button", "menu.quit", menu.Quit, new Vector2(220, 72), MenuLayout.Bottom, new Vector2(0, -40),
            pivot: new Vector2(0.5f, 1), color: MenuLook.Red, fontSize: 30);
        Version = layout.Label(layout.Root, "Version", string.Format(layout.Texts["menu.version"], GameVersion.Current), 20,
            new Vector2(240, 30), new Vector2(1, 1), new Vector2(-20, -24), TextAlign.Right, color: MenuLook.SoftInk);
        Version.Pivot = new Vector2(1, 1);
    }

    /// <summary>The game's version at the foot of the screen, for players reporting a problem.</summary>
    public UiText Version { get; private set; } = null!;
}
