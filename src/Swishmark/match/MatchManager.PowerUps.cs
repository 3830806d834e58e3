using System.Collections;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine;
using Swishmark.Engine.Routines;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match;

// The power-ups' schedules: the bonus star, the freezer and the two basket changers.
public abstract partial class MatchManager
{
    public bool starClaimed;
    public int snowCollected;
    public int starsCollected;
    public int overallChangers;
    public int overallChangers2;
    public IReadOnlyList<Spot> bonusSpawnLocation = Catalog.BonusSpots;

    /// <summary>The power-ups: 0 the bonus star, 1 the freezer, 2 and 3 the two basket changers.</summary>
    public List<GameObject> bonusObject = new();

    /// <summary>The power-up part of the per-second check: the first freezer and the two changer schedules.</summary>
    public void checkPowerUps()
    {
        var due = PowerUpTimes.Due(Score, gameIsStatic);
        if (due.Freezer) Show(1, RandomBonusSpot());
        if (due.FirstChanger) StartRoutine(GetNewBasketChanger());
        if (due.SecondChanger) StartRoutine(GetNewBasketChanger2());
    }

    /// <summary>The bonus star was caught: one point, and a new star later.</summary>
    public void starHit()
    {
        Score += 1;
        starsCollected += 1;
        OnOwnPoint();
        var star = Bonus(0);
        star?.SetActive(false);
        Presenter.Play(bonuseSfxSource, twinkleSfx);
        if (star is not null) Presenter.Effect(bonusHitParticlesEffect, star.Transform.Position, 0, 1f);
        starClaimed = true;
        Journal?.Add("star");
        StartRoutine(getNewBonus());
    }

    public IEnumerator getNewBonus()
    {
        if (gameEnded) yield break;
        var k = RandomBonusSpot();
        if (Score == Rules.BasketRules.MovingFrom) StartRoutine(changeBasket());
        if (Score < PowerUpTimes.StarWandersFrom)
        {
            starClaimed = false;
            yield return Wait.Seconds(3.5f);
            if (!gameEnded) Show(0, k);
            yield break;
        }
        if (starClaimed)
        {
            yield return Wait.Seconds(Scene.Random.Range(1, 4));
            starClaimed = false;
            StartRoutine(getNewBonus());
            yield break;
        }
        yield return Wait.Seconds(Scene.Random.Range(5, 11));
        if (gameEnded) yield break;
        Show(0, k);
        StartRoutine(ChangeBonusLocation(0));
    }

    /// <summary>From 30 points a star left alone pops after 3.5 s and comes back elsewhere later.</summary>
    public IEnumerator ChangeBonusLocation(int y)
    {
        if (gameEnded || starClaimed) yield break;
        yield return Wait.Seconds(3.5f);
        if (starClaimed) yield break;
        Presenter.Play(bonuseSfxSource, popSfx);
        if (Bonus(y) is { } obj)
        {
            Presenter.Effect(bonusHitParticlesEffect, obj.Transform.Position, 0, 1f);
            obj.SetActive(false);
        }
        Journal?.Add("star popped");
        StartRoutine(getNewBonus());
    }

    /// <summary>The freezer was caught: the moving basket stops and regains its speed over 6 s.</summary>
    public void stopBasketFromDisapearing()
    {
        snowCollected += 1;
        var freezer = Bonus(1);
        if (freezer is not null)
        {
            Presenter.Effect(whitePoof, freezer.Transform.Position, 0, 1.2f);
            freezer.SetActive(false);
        }
        Journal?.Add("freezer");
        StartRoutine(freezeBasket());
        StartRoutine(getNewFreezer());
    }

    public IEnumerator freezeBasket()
    {
        basketCanPoof = false;
        Presenter.Play(FreezeAudiSource, freezeSfx);
        var side = basketIsRight;
        var top = Score / 4;
        for (var i = 0; i < 60; i++)
        {
            if (basketIsRight != side) yield break;
            if (basketControler is not null) basketControler.speed = top * i / 60;
            yield return Wait.Seconds(0.1f);
        }
        basketCanPoof = true;
        if (basketControler is not null) basketControler.speed = Score / 4;
    }

    public IEnumerator getNewFreezer()
    {
        Log.Write("getting new freezer");
        yield return Wait.Seconds(Scene.Random.Range(8, 15));
        var k = RandomBonusSpot();
        if (gameEnded) yield break;
        if (Score < PowerUpTimes.FreezerBlinksFrom)
        {
            Show(1, k);
            yield break;
        }
        var c = snowCollected;
        while (snowCollected == c && !gameEnded)
        {
            var on = Scene.Random.Range(2f, 4.2f);
            var off = Scene.Random.Range(3.5f, 5.5f);
            Show(1, RandomBonusSpot());
            yield return Wait.Seconds(on);
            Bonus(1)?.SetActive(false);
            yield return Wait.Seconds(off);
        }
    }

    /// <summary>The first basket changer was caught: the basket jumps.</summary>
    public void basketChanger() => ChangerCaught(2);

    /// <summary>The second basket changer was caught: the basket jumps.</summary>
    public void basketChanger2() => ChangerCaught(3);

    private void ChangerCaught(int index)
    {
        Presenter.Play(swooshAudiSource, switchBasketSfx);
        if (index == 2) overallChangers += 1; else overallChangers2 += 1;
        var changer = Bonus(index);
        if (changer is not null)
        {
            if (redPoof is not null) Scene.Instantiate(redPoof, changer.Transform.Position);
            changer.SetActive(false);
        }
        if (basket is not null) Presenter.Effect(poofEffect, basket.Transform.Position, basket.Transform.Rotation, 1.25f);
        Journal?.Add(index == 2 ? "changer" : "changer2");
        StartRoutine(changeBasket());
        StartRoutine(index == 2 ? GetNewBasketChanger() : GetNewBasketChanger2());
    }

    public IEnumerator GetNewBasketChanger() => NextChanger(2, PowerUpTimes.FirstChangerWandersFrom, () => overallChangers, 5, 9);

    public IEnumerator GetNewBasketChanger2() => NextChanger(3, PowerUpTimes.SecondChangerWandersFrom, () => overallChangers2, 2, 5);

    /// <summary>Places a changer after 3 to 7 s; from a high score it wanders from spot to spot until caught.</summary>
    private IEnumerator NextChanger(int index, int wanderFrom, Func<int> caught, int minStay, int maxStay)
    {
        yield return Wait.Seconds(Scene.Random.Range(3, 7));
        var k = RandomBonusSpot();
        if (gameEnded) yield break;
        if (Score < wanderFrom)
        {
            Show(index, k);
            yield break;
        }
        var c = caught();
        while (caught() == c && !gameEnded)
        {
            Show(index, RandomBonusSpot());
            yield return Wait.Seconds(Scene.Random.Range(minStay, maxStay));
        }
    }

    private void HideAllPowerUps()
    {
        foreach (var b in bonusObject) b.SetActive(false);
    }

    private GameObject? Bonus(int index) => index < bonusObject.Count ? bonusObject[index] : null;

    private int RandomBonusSpot() => Scene.Random.Index(bonusSpawnLocation.Count);

    private void Show(int index, int spot)
    {
        if (Bonus(index) is not { } obj || bonusSpawnLocation.Count == 0) return;
        var p = bonusSpawnLocation[spot].Position;
        obj.Transform.Position = new Vector3(p, obj.Transform.Position.Z);
        obj.SetActive(true);
        Journal?.Add("show " + obj.Name);
    }
}
