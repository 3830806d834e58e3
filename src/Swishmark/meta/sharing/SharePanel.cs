using System.Globalization;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Ui;
using Swishmark.Profile;
using Swishmark.Screens.Menu;

namespace Swishmark.Meta.Sharing;

/// <summary>
/// The share panel: a challenge card drawn over whatever screen is up while a share takes its picture,
/// so the picture carries the game's name and the player's fame and best match. It also holds the share
/// routine (<see cref="Sharing"/>), which screens and the lobby call.
/// </summary>
public sealed class SharePanel : MenuScreen
{
    public SharePanel() => ClosesOnBack = false;

    public shareF Sharing { get; private set; } = null!;

    private UiText stats = null!;

    protected internal override void Build(MenuLayout layout)
    {
        var card = layout.Panel(layout.Root, "Share Card", new Vector2(560, 330), new Vector2(0.5f, 0.5f), new Vector2(0, 40),
            new Color(24, 30, 58, 245));
        layout.Icon(card, "Share Badge", layout.Look.FameStar, new Vector2(84, 84), MenuLayout.Top, new Vector2(0, 22)).Pivot = new Vector2(0.5f, 0);
        layout.Label(card, "Share Title", layout.Texts["share.panelTitle"], 64, new Vector2(520, 80), MenuLayout.Top, new Vector2(0, 108),
            bold: true, color: MenuLook.Gold).Pivot = new Vector2(0.5f, 0);
        layout.Label(card, "Share Line", layout.Texts["share.panelLine"], 36, new Vector2(520, 50), MenuLayout.Top, new Vector2(0, 192),
            bold: true).Pivot = new Vector2(0.5f, 0);
        stats = layout.Label(card, "Share Stats", "", 28, new Vector2(520, 44), MenuLayout.Top, new Vector2(0, 250), color: MenuLook.SoftInk);
        stats.Pivot = new Vector2(0.5f, 0);
        Sharing = GameObject.AddComponent(new shareF { Panel_share = GameObject });
        // The desktop's share sheet shows what is shared.
        Sharing.shareSheet = Menu.Screen<ShareDialog>();
    }

    protected internal override void OnOpened() =>
        stats.Text = GameTexts.Table.Format("share.panelStats", PlayerStats.fame.ToString(CultureInfo.InvariantCulture),
            PlayerStats.oneTimeTasks_Score.ToString(CultureInfo.InvariantCulture));
}
