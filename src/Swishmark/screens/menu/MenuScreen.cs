using Swishmark.Content;
using Swishmark.Engine.Ui;

namespace Swishmark.Screens.Menu;

/// <summary>
/// A screen of the main menu (the mode selection, the shop, the challenges, ...), opened over the menu
/// from its entry and closed with its Back button or Esc.
/// <para>To add a screen:</para>
/// <list type="number">
/// <item>Write <c>public sealed class ShopScreen : MenuScreen</c> in your subsystem's folder. In
/// <see cref="Build"/> describe its controls with the <see cref="MenuLayout"/> it gets: a titled card
/// (<see cref="MenuLayout.Card"/>), rows, columns and scrolling lists, buttons and labels whose words are
/// names in <c>GameTexts</c>. No coordinates beyond sizes: anchors, rows and columns place things.</item>
/// <item>In the game's list of entries (<c>MenuEntries.All</c>, in shell/menu) turn your entry's line from
/// <c>MenuEntry.Unavailable("menu.shop")</c> into <c>MenuEntry.Opens&lt;ShopScreen&gt;("menu.shop")</c>.</item>
/// <item>Put your texts in your section of <c>GameTexts</c>.</item>
/// </list>
/// The screen itself (this component) is made with the menu scene, but its controls are built the first time
/// it is opened or handed out by <see cref="MainMenu.Screen{T}"/>, so the menu's first frame waits for none of
/// them; once built it stays built. Its hooks: <see cref="OnMenuMade"/> when the menu scene is made,
/// <see cref="OnMenuStart"/> when it starts (built or not: daily resets, marking items in use, applying the
/// stored volume), <see cref="Build"/> once, then <c>OnOpened</c> / <c>OnClosed</c> each time the player opens
/// and closes it. A screen built after the menu started must look as it would had it been built at once, so
/// <see cref="Build"/> shows whatever the start has done by then. As a component it also gets frame calls and
/// routines while it is open.
/// </summary>
public abstract class MenuScreen : UiScreen
{
    private bool building;

    /// <summary>The menu it belongs to: its screens, currency panel, scene flow and start-up.</summary>
    public MainMenu Menu { get; internal set; } = null!;

    /// <summary>Whether its controls exist yet.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>
    /// True for a screen whose controls must exist from the menu's start (the lobby's, which takes over from a
    /// lobby carried out of an online match): it is built when the menu scene is made.
    /// </summary>
    protected internal virtual bool BuildsWithMenu => false;

    /// <summary>Builds the screen's controls under its root, once.</summary>
    protected internal abstract void Build(MenuLayout layout);

    /// <summary>Called when the menu scene is made, before any screen is built: parts that must run whether it is built or not.</summary>
    protected internal virtual void OnMenuMade() { }

    /// <summary>Called when the menu scene starts, whether the screen is built or open or not.</summary>
    protected internal virtual void OnMenuStart() { }

    /// <summary>Builds the controls now if they are not built yet.</summary>
    public void EnsureBuilt()
    {
        if (IsBuilt || building) return;
        building = true;
        try
        {
            Build(new MenuLayout(GameObject, MenuLook.Current, GameTexts.Table));
            IsBuilt = true;
        }
        finally
        {
            building = false;
        }
    }

    protected internal override void OnOpening() => EnsureBuilt();
}
