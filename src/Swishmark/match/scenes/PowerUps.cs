using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match.Scenes;

/// <summary>The power-ups on the court and the effects of catching them.</summary>
public static class PowerUps
{
    public const float Size = 1.1f;

    /// <summary>A power-up's look on the court and what catching it does.</summary>
    private sealed record Kind(string Name, string Tag, Func<GameLook, Picture?> Picture, Color Fallback, float Spin, Func<PowerUpContact> Contact);

    /// <summary>By their index in the match's list: the star, the freezer and the two basket changers.</summary>
    private static readonly Kind[] Kinds =
    [
        new("Bonus Star", "star", l => l.Star, new Color(255, 215, 60), 40, () => new powerupHit()),
        new("Freezer", "snow", l => l.Freezer, new Color(150, 220, 255), -30, () => new freezerHit()),
        new("Basket Changer", "switcher1", l => l.Changer1, new Color(240, 70, 60), 120, () => new basketChangerHit()),
        new("Basket Changer 2", "switcher2", l => l.Changer2, new Color(150, 90, 255), -120, () => new basketChanger2()),
    ];

    /// <summary>The four power-ups: the star (shown from the start) then the freezer and the two changers (hidden).</summary>
    public static List<GameObject> Build(Scene scene, GameLook look) => Build(scene, look, withContacts: true);

    /// <summary>The four power-ups; without their contact components when the ball catches them itself by their tags.</summary>
    public static List<GameObject> Build(Scene scene, GameLook look, bool withContacts)
    {
        var objects = new List<GameObject>();
        for (var i = 0; i < Kinds.Length; i++)
        {
            var kind = Kinds[i];
            var obj = Make(scene, kind.Name, kind.Tag, kind.Picture(look), kind.Fallback, Catalog.BonusSpots[i].Position);
            obj.AddComponent(new rotator { rot = new(0, 0, kind.Spin) });
            if (withContacts) obj.AddComponent(kind.Contact());
            objects.Add(obj);
        }
        foreach (var hidden in objects.Skip(1)) hidden.SetActive(false);
        return objects;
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
