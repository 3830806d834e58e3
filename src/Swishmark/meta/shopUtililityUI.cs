using Swishmark.Engine.Scenes;

namespace Swishmark.Meta;

/// <summary>
/// The shop dialog's content panels: the ball, the skin, the advert message and the court panel, in that
/// order. The dialog shows exactly one of them at a time.
/// </summary>
public sealed class shopUtililityUI : Component
{
    /// <summary>The advert message panel's place in <see cref="utilContent"/>.</summary>
    public const int AdsErrorPanel = 2;

    public List<GameObject> utilContent = new();

    public void hideAllContent()
    {
        foreach (var panel in utilContent) panel.SetActive(false);
    }

    public void showAdsErrorPanel() => utilContent[AdsErrorPanel].SetActive(true);
}
