using System.Collections;
using System.Numerics;
using Swishmark.Content;
using Swishmark.Platform;
using Swishmark.Platform.Audio;
using Swishmark.Platform.Routines;
using Swishmark.Platform.Scenes;

namespace Swishmark.Match;

// Where the basket goes after a basket, the moving basket's patterns, and the power-ups' schedules.
public partial class game_manager
{
    public moveBasket? basketControler;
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
    public ObjectTemplate? movingBasket;
    public ObjectTemplate? poofEffect;
    public ObjectTemplate? whitePoof;
    public ObjectTemplate? redPoof;
    public ObjectTemplate? bonusHitParticlesEffect;
    public IReadOnlyList<Spot> bonusSpawnLocation = Catalog.BonusSpots;

    /// <summary>The power-ups: 0 the bonus star, 1 the freezer, 2 and 3 the two basket changers.</summary>
    public List<GameObject> bonusObject = new();

    public AudioSource? FreezeAudiSource;
    public AudioSource? swooshAudiSource;
    public AudioSource? bonuseSfxSource;
    public SoundClip? freezeSfx;
    public SoundClip? switchBasketSfx;
    public SoundClip? twinkleSfx;
    public SoundClip? popSfx;

    /// <summary>Moves the basket to the other side; from 10 points it is the moving basket, with patterns.</summary>
    public IEnumerator changeBasket()
    {
        if (gameEnded) yield break;
        basketCanPoof = true;
        var s = score;
        var n = basketPosition.Count;
        if (n < 7 || basket is null) yield break;
        var wasRight = basketIsRight;
        int i;
        if (wasRight)
            i = s <= 5 ? Scene.Random.Range(4, n - 2) : s <= 9 ? Scene.Random.Range(6, n - 1) : Scene.Random.Range(4, n - 1);
        else
            i = s <= 5 ? Scene.Random.Range(0, 2) : s <= 9 ? Scene.Random.Range(2, 3) : Scene.Random.Range(0, 3);
        var spot = basketPosition[i];

        if (s <= 9 || (s == 10 && movingBasket is null))
        {
            PlaceAt(basket, spot);
            basketIsRight = !basketIsRight;
            Journal?.Add("basket moved " + i);
            yield break;
        }
        if (s == 10)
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

        IEnumerator? pattern = s switch
        {
            <= 15 => null,
            <= 21 => Scene.Random.Range(0, 9) <= (wasRight ? 3 : 2) ? Reversing(side, 5f) : null,
            <= 27 => Reversing(side, 4f),
            <= 37 => Scene.Random.Range(0, 9) >= 7 ? Reversing(side, 4f) : ReversingAndVanishing(side, 4f, frozenBlocks: false),
            _ => ReversingAndVanishing(side, 4.5f, frozenBlocks: true),
        };
        if (pattern is null) yield break;
        yield return Wait.Seconds(3);
        yield return pattern;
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
    private IEnumerator ReversingAndVanishing(bool side, float every, bool frozenBlocks)
    {
        while (basketIsRight == side && !gameEnded)
        {
            yield return Wait.Seconds(every);
            basketControler?.changeDir();
            var y = Scene.Random.Range(0, 2);
            yield return Wait.Seconds(2);
            var vanish = frozenBlocks ? y is 1 or 2 && basketCanPoof : y == 0;
            if (!vanish) continue;
            Vanish();
            yield break;
        }
    }

    private void Vanish()
    {
        Effect(poofEffect, basket!.Transform.Position, basket.Transform.Rotation, 1.25f);
        Journal?.Add("basket vanished");
        StartRoutine(changeBasket());
    }

    private void SetSpeed(int s)
    {
        if (basketControler is not null) basketControler.speed = Math.Clamp(s / 4, 2, 7);
    }

    /// <summary>The power-up part of the per-second check: the first freezer and the two changer schedules.</summary>
    public void checkPowerUps()
    {
        if (score >= lvlToGetFreeze && !snowStarted)
        {
            snowStarted = true;
            Show(1, RandomBonusSpot());
        }
        if (score >= 30 && !basketChangerIsInUse)
        {
            basketChangerIsInUse = true;
            StartRoutine(GetNewBasketChanger());
        }
        if (score >= 52 && !secExPt)
        {
            secExPt = true;
            StartRoutine(GetNewBasketChanger2());
        }
    }

    /// <summary>The bonus star was caught: one point, and a new star later.</summary>
    public void starHit()
    {
        score += 1;
        starsCollected += 1;
        var star = Bonus(0);
        star?.SetActive(false);
        if (bonuseSfxSource is not null && twinkleSfx is not null) bonuseSfxSource.PlayOneShot(twinkleSfx);
        if (star is not null) Effect(bonusHitParticlesEffect, star.Transform.Position, 0, 1f);
        starClaimed = true;
        Journal?.Add("star");
        StartRoutine(getNewBonus());
    }

    public IEnumerator getNewBonus()
    {
        if (gameEnded) yield break;
        var k = RandomBonusSpot();
        if (score == 10) StartRoutine(changeBasket());
        if (score <= 29)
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
        if (bonuseSfxSource is not null && popSfx is not null) bonuseSfxSource.PlayOneShot(popSfx);
        if (Bonus(y) is { } obj)
        {
            Effect(bonusHitParticlesEffect, obj.Transform.Position, 0, 1f);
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
            Effect(whitePoof, freezer.Transform.Position, 0, 1.2f);
            freezer.SetActive(false);
        }
        Journal?.Add("freezer");
        StartRoutine(freezeBasket());
        StartRoutine(getNewFreezer());
    }

    public IEnumerator freezeBasket()
    {
        basketCanPoof = false;
        if (FreezeAudiSource is not null && freezeSfx is not null) FreezeAudiSource.PlayOneShot(freezeSfx);
        var side = basketIsRight;
        var top = score / 4;
        for (var i = 0; i < 60; i++)
        {
            if (basketIsRight != side) yield break;
            if (basketControler is not null) basketControler.speed = top * i / 60;
            yield return Wait.Seconds(0.1f);
        }
        basketCanPoof = true;
        if (basketControler is not null) basketControler.speed = score / 4;
    }

    public IEnumerator getNewFreezer()
    {
        Log.Write("getting new freezer");
        yield return Wait.Seconds(Scene.Random.Range(8, 15));
        var k = RandomBonusSpot();
        if (gameEnded) yield break;
        if (score < 55)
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
        if (swooshAudiSource is not null && switchBasketSfx is not null) swooshAudiSource.PlayOneShot(switchBasketSfx);
        if (index == 2) overallChangers += 1; else overallChangers2 += 1;
        var changer = Bonus(index);
        if (changer is not null)
        {
            if (redPoof is not null) Scene.Instantiate(redPoof, changer.Transform.Position);
            changer.SetActive(false);
        }
        if (basket is not null) Effect(poofEffect, basket.Transform.Position, basket.Transform.Rotation, 1.25f);
        Journal?.Add(index == 2 ? "changer" : "changer2");
        StartRoutine(changeBasket());
        StartRoutine(index == 2 ? GetNewBasketChanger() : GetNewBasketChanger2());
    }

    public IEnumerator GetNewBasketChanger() => NextChanger(2, 42, () => overallChangers, 5, 9);

    public IEnumerator GetNewBasketChanger2() => NextChanger(3, 72, () => overallChangers2, 2, 5);

    /// <summary>Places a changer after 3 to 7 s; from a high score it wanders from spot to spot until caught.</summary>
    private IEnumerator NextChanger(int index, int wanderFrom, Func<int> caught, int minStay, int maxStay)
    {
        yield return Wait.Seconds(Scene.Random.Range(3, 7));
        var k = RandomBonusSpot();
        if (gameEnded) yield break;
        if (score < wanderFrom)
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

    private void Effect(ObjectTemplate? template, Vector3 position, float rotation, float lifetime)
    {
        if (template is null) return;
        Scene.Destroy(Scene.Instantiate(template, position, rotation), lifetime);
    }
}
