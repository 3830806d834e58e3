using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Profile;

namespace Swishmark.Screens.Menu;

/// <summary>The bar at the top of the menu with the player's fame, coins and trophies.</summary>
public sealed class CurrencyPanel : Component
{
    public UiText fameUI = null!;
    public UiText bCoinUI = null!;
    public UiText trophiesUI = null!;

    /// <summary>Writes the profile's fame, coins and trophies into the three labels.</summary>
    public void updatePlayerStatPanel()
    {
        fameUI.Text = PlayerStats.fame.ToString(CultureInfo.InvariantCulture);
        bCoinUI.Text = PlayerStats.bCoins.ToString(CultureInfo.InvariantCulture);
        trophiesUI.Text = PlayerStats.trophies.ToString(CultureInfo.InvariantCulture);
    }

    public static CurrencyPanel Build(GameObject canvas, MenuLook look)
    {
        var layout = new MenuLayout(canvas, look, GameTexts.Table);
        var bar = layout.Row(canvas, "Currency Bar", new Vector2(720, 110), 18, MenuLayout.Top, new Vector2(0, 12));
        bar.GetComponent<UiImage>()!.Pivot = new Vector2(0.5f, 0);
        UiText Chip(string name, Engine.Drawing.Picture icon)
        {
            var chip = layout.Panel(bar, name + " Chip", new Vector2(214, 84), MenuLayout.Middle, Vector2.Zero);
            chip.GetComponent<UiImage>()!.BlocksPointer = false;
            layout.Icon(chip, name + " Icon", icon, new Vector2(56, 56), new Vector2(0, 0.5f), new Vector2(44, 0));
            return layout.Label(chip, name, "0", 36, new Vector2(130, 60), new Vector2(1, 0.5f), new Vector2(-78, 0), TextAlign.Center, bold: true);
        }
        var panel = bar.AddComponent(new CurrencyPanel());
        panel.fameUI = Chip("Fame", look.FameStar);
        panel.bCoinUI = Chip("Coins", look.Coin);
        panel.trophiesUI = Chip("Trophies", look.Trophy);
        panel.updatePlayerStatPanel();
        return panel;
    }
}
