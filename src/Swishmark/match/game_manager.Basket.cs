using System.Collections;
using Swishmark.Platform.Scenes;

namespace Swishmark.Match;

// Where the basket goes after a basket, and the power-ups' schedules.
public partial class game_manager
{
    public bool starClaimed;
    public bool basketCanPoof = true;
    public bool snowStarted;
    public bool basketChangerIsInUse;
    public bool secExPt;
    public int snowCollected;
    public int starsCollected;
    public int lvlToGetFreeze = 9999;
    public int overallChangers;
    public int overallChangers2;
    public List<GameObject> bonusObject = new();

    /// <summary>Moves the basket to a spot of the other side of the court.</summary>
    public IEnumerator changeBasket()
    {
        if (gameEnded) yield break;
        basketCanPoof = true;
        var s = score;
        var n = basketPosition.Count;
        if (n < 7 || basket is null) yield break;
        int i;
        if (basketIsRight)
            i = s <= 5 ? Scene.Random.Range(4, n - 2) : s <= 9 ? Scene.Random.Range(6, n - 1) : Scene.Random.Range(4, n - 1);
        else
            i = s <= 5 ? Scene.Random.Range(0, 2) : s <= 9 ? Scene.Random.Range(2, 3) : Scene.Random.Range(0, 3);
        PlaceAt(basket, basketPosition[i]);
        basketIsRight = !basketIsRight;
        Journal?.Add("basket moved " + i);
    }

    /// <summary>The power-up part of the per-second check.</summary>
    public void checkPowerUps()
    {
    }

    private void HideAllPowerUps()
    {
        foreach (var b in bonusObject) b.SetActive(false);
    }
}
