using Swishmark.Engine.Ui;
using Swishmark.Meta;
using Swishmark.Profile;
using Swishmark.Tests.Shell;

namespace Swishmark.Tests.Meta;

/// <summary>Counts the whole-file saves of the profile.</summary>
internal sealed class CountingDisk : SaveFileDisk
{
    public int Saves;

    public override void Replace(string path, byte[] content)
    {
        Saves++;
        base.Replace(path, content);
    }
}

/// <summary>The menu with the shop, on a profile the test sets up first (as if saved by an earlier run).</summary>
public abstract class ShopTest : MenuTest
{
    private protected readonly CountingDisk Disk = new();

    protected ShopTest() => Ssystem.Disk = Disk;

    protected ShopManager Shop => Menu.Screen<ShopManager>();

    /// <summary>
    /// Starts the menu on the profile <paramref name="setUp"/> leaves, past the first launch, the shop's start and
    /// the remote version's answer (its save comes whenever the answer does, so it is waited for, not timed).
    /// </summary>
    protected void StartWith(Action? setUp = null)
    {
        PlayerStats.fL = false;
        setUp?.Invoke();
        StartMenu();
        WaitForConfig();
        RunFor(0.5f);
    }

    protected void OpenShop(string tab = "Shop Balls Tab")
    {
        if (!Shop.IsOpen) Click("Shop Entry");
        Click(tab);
    }

    /// <summary>Taps an item of the shop where the player sees it (a skin is scrolled into view first).</summary>
    protected void Tap(string item)
    {
        if (item.StartsWith("Skin ", StringComparison.Ordinal)) Shop.SkinList.ScrollIntoView(Control<UiElement>(item));
        Click(item);
    }

    /// <summary>Opens the page of an item, taps it and taps the dialog's buy button.</summary>
    protected void Buy(string tab, string item, string kind)
    {
        OpenShop(tab);
        Tap(item);
        Click(kind + " Dialog Buy");
    }

    /// <summary>The profile as the save file holds it now.</summary>
    protected structure Saved() => Ssystem.LD();
}
