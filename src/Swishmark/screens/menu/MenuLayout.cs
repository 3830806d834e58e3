using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Screens.Menu;

/// <summary>
/// The menu's building blocks, in its look: a titled card, dialogs, rows, columns, scrolling lists, buttons,
/// labels and icons. Words are text names looked up in <see cref="Texts"/>; places are anchors within the
/// parent (0,0 its top left, 1,1 its bottom right) or the slot a row or column gives, never screen
/// coordinates. Containers (panels, groups, rows, columns, lists) sit inside their anchor point (their pivot
/// is the anchor: anchored at the top, they hang down from it); labels, icons and buttons are centred on it.
/// A screen gets one in <see cref="MenuScreen.Build"/>.
/// </summary>
public sealed class MenuLayout(GameObject root, MenuLook look, TextTable texts)
{
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1);

    /// <summary>Where menu screens start below the currency bar, in virtual pixels from the top.</summary>
    public const float BelowCurrencyBar = 132;

    public GameObject Root { get; } = root;
    public MenuLook Look { get; } = look;
    public TextTable Texts { get; } = texts;

    /// <summary>
    /// The standard screen: a card under the currency bar with a heading and a Back button that closes the
    /// screen. Returns the card's body, the area below the heading, to lay the screen's content in.
    /// </summary>
    public GameObject Card(string headingName, UiScreen screen)
    {
        var card = Panel(Root, "Card", new Vector2(690, 1280 - BelowCurrencyBar - 24), Top, new Vector2(0, BelowCurrencyBar));
        // The heading sits level with the Back button: both centred 55 pixels below the card's top. It keeps
        // clear of the button, however large the player's text size.
        Label(card, "Heading", Texts[headingName], 46, new Vector2(320, 70), Top, new Vector2(0, 55), bold: true, color: MenuLook.Gold);
        Button(card, "Back Button", "menu.back", screen.Close, new Vector2(150, 70), new Vector2(0, 0), new Vector2(24, 20),
            pivot: Vector2.Zero, color: MenuLook.Blue, fontSize: 28);
        var cardSize = card.GetComponent<UiImage>()!.Size;
        var body = Group(card, "Body", new Vector2(cardSize.X - 40, cardSize.Y - 124), Top, new Vector2(0, 104));
        body.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        return body;
    }

    /// <summary>A dialog box in the middle of its screen (whose root shades the screens below).</summary>
    public GameObject DialogBox(Vector2 size) => Panel(Root, "Dialog Box", size, Middle, Vector2.Zero, MenuLook.DialogColor);

    /// <summary>A rounded panel.</summary>
    public GameObject Panel(GameObject parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, Color? color = null)
    {
        var image = UiBuilder.Image(parent, name, Look.Panel, color ?? MenuLook.PanelColor, anchor, offset, size);
        image.Pivot = new Vector2(anchor.X, anchor.Y);
        image.Slice = Look.PanelSlice;
        image.BlocksPointer = true;
        return image.GameObject;
    }

    /// <summary>An invisible rectangle that holds other elements.</summary>
    public GameObject Group(GameObject parent, string name, Vector2 size, Vector2? anchor = null, Vector2? offset = null, bool stretch = false)
    {
        var obj = UiBuilder.Group(parent, name, anchor ?? Middle, offset ?? Vector2.Zero, size, stretch);
        obj.GetComponent<UiImage>()!.Pivot = anchor ?? Middle;
        return obj;
    }

    /// <summary>A column: children top to bottom, <paramref name="spacing"/> apart, centred across.</summary>
    public GameObject Column(GameObject parent, string name, Vector2 size, float spacing, Vector2? anchor = null, Vector2? offset = null,
        CrossAlign align = CrossAlign.Center)
    {
        var obj = Group(parent, name, size, anchor, offset);
        obj.AddComponent(new UiLinearLayout { Direction = LayoutDirection.Column, Spacing = spacing, Align = align });
        return obj;
    }

    /// <summary>A row: children left to right, <paramref name="spacing"/> apart, the whole row centred.</summary>
    public GameObject Row(GameObject parent, string name, Vector2 size, float spacing, Vector2? anchor = null, Vector2? offset = null,
        float justify = 0.5f)
    {
        var obj = Group(parent, name, size, anchor, offset);
        obj.AddComponent(new UiLinearLayout { Direction = LayoutDirection.Row, Spacing = spacing, Align = CrossAlign.Center, Justify = justify });
        return obj;
    }

    /// <summary>A scrolling list; add its rows under <see cref="UiScrollList.Content"/>.</summary>
    public UiScrollList ScrollList(GameObject parent, string name, Vector2 size, float spacing, Vector2? anchor = null, Vector2? offset = null)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var list = obj.AddComponent(new UiScrollList { Size = size, Anchor = anchor ?? Middle, Pivot = anchor ?? Middle, Offset = offset ?? Vector2.Zero });
        list.ContentLayout.Spacing = spacing;
        return list;
    }

    /// <summary>A button with a caption (a text name).</summary>
    public UiButton Button(GameObject parent, string name, string textName, Action onClick, Vector2 size, Vector2? anchor = null,
        Vector2? offset = null, Vector2? pivot = null, Color? color = null, float fontSize = 36)
    {
        var button = UiBuilder.Button(parent, name, Look.Button, color ?? MenuLook.Orange, anchor ?? Middle, offset ?? Vector2.Zero, size,
            onClick, Texts[textName], fontSize);
        button.Slice = Look.ButtonSlice;
        if (pivot is { } p) button.Pivot = p;
        return button;
    }

    /// <summary>A text label showing <paramref name="text"/> as given (look names up with <see cref="Texts"/>).</summary>
    public UiText Label(GameObject parent, string name, string text, float fontSize, Vector2 size, Vector2? anchor = null,
        Vector2? offset = null, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
        => UiBuilder.Text(parent, name, text, fontSize, anchor ?? Middle, offset ?? Vector2.Zero, size, align, color ?? MenuLook.Ink, bold);

    /// <summary>A picture at its size.</summary>
    public UiImage Icon(GameObject parent, string name, Picture? picture, Vector2 size, Vector2? anchor = null, Vector2? offset = null)
        => UiBuilder.Image(parent, name, picture, Color.White, anchor ?? Middle, offset ?? Vector2.Zero, size);
}
