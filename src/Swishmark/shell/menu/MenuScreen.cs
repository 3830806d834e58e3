using Swishmark.Platform.Ui;

namespace Swishmark.Shell.Menu;

/// <summary>
/// A screen of the main menu (the mode selection, the shop, the challenges, ...), opened over the menu
/// from its entry and closed with its Back button or Esc.
/// <para>To add a screen:</para>
/// <list type="number">
/// <item>Write <c>public sealed class ShopScreen : MenuScreen</c> in your subsystem's folder. In
/// <see cref="Build"/> describe its controls with the <see cref="MenuLayout"/> it gets: a titled card
/// (<see cref="MenuLayout.Card"/>), rows, columns and scrolling lists, buttons and labels whose words are
/// names in <c>GameTexts</c>. No coordinates beyond sizes: anchors, rows and columns place things.</item>
/// <item>In <see cref="MainMenu.Entries"/> turn your entry's line from <c>MenuEntry.Unavailable("menu.shop")</c>
/// into <c>MenuEntry.Opens&lt;ShopScreen&gt;("menu.shop")</c>.</item>
/// <item>Put your texts in your section of <c>GameTexts</c>.</item>
/// </list>
/// Every screen is built once, when the menu scene is made, and stays built while closed. Its hooks:
/// <see cref="Build"/> at scene creation, <see cref="OnMenuStart"/> when the menu scene starts (even while
/// closed: daily resets, marking items in use), then <c>OnOpened</c> / <c>OnClosed</c> each time the player
/// opens and closes it. As a component it also gets frame calls and routines while it is open.
/// </summary>
public abstract class MenuScreen : UiScreen
{
    /// <summary>The menu it belongs to: its screens, currency panel, scene flow and start-up.</summary>
    public MainMenu Menu { get; internal set; } = null!;

    /// <summary>Builds the screen's controls under its root, once.</summary>
    protected internal abstract void Build(MenuLayout layout);

    /// <summary>Called when the menu scene starts, whether the screen is open or not.</summary>
    protected internal virtual void OnMenuStart() { }
}
