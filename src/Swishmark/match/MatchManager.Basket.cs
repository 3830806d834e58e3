using System.Collections;
using System.Numerics;
using Swishmark.Engine.Routines;
using Swishmark.Match.Rules;

namespace Swishmark.Match;

// Where the basket goes after a basket, and the moving basket's patterns.
public abstract partial class MatchManager
{
    public moveBasket? basketControler;
    public bool basketIsRight = true;
    public bool basketCanPoof = true;

    /// <summary>Moves the basket to the other side; from 10 points it is the moving basket, with patterns.</summary>
    public IEnumerator changeBasket()
    {
        if (gameEnded) yield break;
        basketCanPoof = true;
        var s = Score;
        if (basketPosition.Count < BasketRules.SpotsNeeded || basket is null) yield break;
        var wasRight = basketIsRight;
        var i = Relocation.NextSpot(s, wasRight, basketPosition.Count);
        var spot = basketPosition[i];

        if (s < BasketRules.MovingFrom || (s == BasketRules.MovingFrom && movingBasket is null))
        {
            PlaceAt(basket, spot);
            basketIsRight = !basketIsRight;
            Journal?.Add("basket moved " + i);
            yield break;
        }
        if (s == BasketRules.MovingFrom)
        {
            Scene.Destroy(basket);
            basket = Scene.Instantiate(movingBasket!, new Vector3(spot.Position, 0), spot.Rotation);
            PlaceAt(basket, spot);
            basketControler = basket.GetComponent<moveBasket>();
            if (basketControler is not null) basketControler.GM = this;
            SetSpeed(s);
            basketIsRight = !basketIsRight;
            Journal?.Add("moving basket " + i);
            yield break;
        }
        PlaceAt(basket, spot);
        SetSpeed(s);
        basketIsRight = !basketIsRight;
        Journal?.Add("basket moved " + i);
        var side = basketIsRight;

        var pattern = Relocation.PatternAfterMove(s, wasRight);
        if (pattern == BasketPattern.None) yield break;
        yield return Wait.Seconds(3);
        yield return pattern switch
        {
            BasketPattern.Reverse5 => Reversing(side, 5f),
            BasketPattern.Reverse4 => Reversing(side, 4f),
            BasketPattern.Reverse4Vanish => ReversingAndVanishing(side, 4f, pattern),
            _ => ReversingAndVanishing(side, 4.5f, pattern),
        };
    }

    /// <summary>A control of the scene may call it; the match itself never does.</summary>
    public void fixBasket() => StartRoutine(changeBasket());

    /// <summary>Turns the moving basket round every few seconds until the basket is moved.</summary>
    private IEnumerator Reversing(bool side, float every)
    {
        while (basketIsRight == side)
        {
            yield return Wait.Seconds(every);
            basketControler?.changeDir();
        }
    }

    /// <summary>Turns the basket round and may make it vanish and reappear elsewhere; a freeze may hold the vanishing.</summary>
    private IEnumerator ReversingAndVanishing(bool side, float every, BasketPattern pattern)
    {
        while (basketIsRight == side && !gameEnded)
        {
            yield return Wait.Seconds(every);
            basketControler?.changeDir();
            var draw = Relocation.VanishDraw();
            yield return Wait.Seconds(2);
            if (!BasketRules.Vanishes(pattern, draw, frozen: !basketCanPoof)) continue;
            Presenter.Effect(poofEffect, basket!.Transform.Position, basket.Transform.Rotation, 1.25f);
            Journal?.Add("basket vanished");
            StartRoutine(changeBasket());
            yield break;
        }
    }

    private void SetSpeed(int s)
    {
        if (basketControler is not null) basketControler.speed = BasketRules.Speed(s);
    }
}
