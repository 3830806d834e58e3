using System.Numerics;
using Swishmark.Content;
using Swishmark.Platform.Drawing;
using Swishmark.Platform.Physics;
using Swishmark.Platform.Scenes;

namespace Swishmark.Match.Scenes;

/// <summary>The power-ups on the court and the effects of catching them.</summary>
public static class PowerUps
{
    public const float Size = 1.1f;

    /// <summary>The four power-ups: the star (shown from the start) then the freezer and the two changers (hidden).</summary>
    public static List<GameObject> Build(Scene scene, GameLook look)
    {
        var star = Make(scene, "Bonus Star", "star", look.Star, new Color(255, 215, 60), Catalog.BonusSpots[0].Position);
        star.AddComponent(new rotator { rot = new(0, 0, 40) });
        star.AddComponent(new powerupHit());
        var freezer = Make(scene, "Freezer", "snow", look.Freezer, new Color(150, 220, 255), Catalog.BonusSpots[1].Position);
        freezer.AddComponent(new rotator { rot = new(0, 0, -30) });
        freezer.AddComponent(new freezerHit());
        var changer = Make(scene, "Basket Changer", "switcher1", look.Changer1, new Color(240, 70, 60), Catalog.BonusSpots[2].Position);
        changer.AddComponent(new rotator { rot = new(0, 0, 120) });
        changer.AddComponent(new basketChangerHit());
        var changer2 = Make(scene, "Basket Changer 2", "switcher2", look.Changer2, new Color(150, 90, 255), Catalog.BonusSpots[3].Position);
        changer2.AddComponent(new rotator { rot = new(0, 0, -120) });
        changer2.AddComponent(new basketChanger2());
        freezer.SetActive(false);
        changer.SetActive(false);
        changer2.SetActive(false);
        return [star, freezer, changer, changer2];
    }

    /// <summary>Hands the power-ups' contact components their manager.</summary>
    public static void Wire(IEnumerable<GameObject> powerUps, MatchManager manager)
    {
        foreach (var p in powerUps)
            if (p.GetComponent<PowerUpContact>() is { } contact) contact.GM = manager;
    }

    public static ObjectTemplate Burst(string name, GameLook look, Picture? picture, Color color, int count, float speed, bool removesItself = false)
        => new(name, obj =>
        {
            obj.AddComponent(new ParticleEmitter
            {
                Picture = picture ?? look.Dot, RateOverTime = 0, Burst = count, PlayOnStart = true, Lifetime = 0.8f, StartSize = 0.6f,
                EndSize = 0.1f, Speed = speed, SpawnRadius = 0.4f, StartColor = color, EndColor = color.WithAlpha(0), SortingOrder = 70,
            });
            if (removesItself) obj.AddComponent(new destroy { timer = 1.2f });
        });

    private static GameObject Make(Scene scene, string name, string tag, Picture? picture, Color fallback, Vector2 at)
    {
        var obj = scene.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(at, -0.5f);
        obj.AddComponent(new CircleCollider2D { Radius = Size * 0.42f, IsTrigger = true });
        obj.AddComponent(new SpriteRenderer { Picture = picture, Size = new(Size), SortingOrder = 15, Color = picture is null ? fallback : Color.White });
        return obj;
    }
}
