using Swishmark.Content;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match.Scenes;

/// <summary>The ball templates of the match: a 1 kg ball of radius 0.64 with its controller, sounds and stars.</summary>
public static class BallTemplates
{
    public static readonly PhysicsMaterial BallMaterial = new(Bounciness: 0.72f, Friction: 0.4f);
    public const float LinearDrag = 0.05f;

    public static ObjectTemplate Flexible(ballAttribs record, GameLook look)
        => new("Ball " + record.ballName, obj => Build(obj, record, look, new shooting(), withBody: true));

    public static ObjectTemplate Aimed(ballAttribs record, GameLook look)
        => new("Ball " + record.ballName, obj => Build(obj, record, look, new staticShooting(), withBody: true));

    /// <summary>
    /// A ball of another match under a name of its own, with its own controller; without a body it is only a
    /// picture with its sounds and stars, and whoever makes it the player's ball adds the body (<see cref="AddBody"/>).
    /// </summary>
    public static ObjectTemplate Make(string name, ballAttribs record, GameLook look, Func<shooting> controller, bool withBody,
        Color? tint = null)
        => new(name, obj =>
        {
            Build(obj, record, look, controller(), withBody);
            if (tint is { } t && obj.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = t;
        });

    /// <summary>The ball's 1 kg body and its circle of radius 0.64 with <paramref name="material"/>.</summary>
    public static Rigidbody2D AddBody(GameObject obj, PhysicsMaterial material)
    {
        var rb = obj.AddComponent(new Rigidbody2D { Mass = 1f, LinearDrag = LinearDrag, AngularDrag = 0.05f });
        obj.AddComponent(new CircleCollider2D { Radius = Catalog.BallRadius, Material = material });
        return rb;
    }

    private static void Build(GameObject obj, ballAttribs record, GameLook look, shooting controller, bool withBody)
    {
        obj.Tag = "Player";
        obj.Transform.LocalPosition = obj.Transform.LocalPosition with { Z = -1 };
        var rb = withBody ? AddBody(obj, BallMaterial) : null;
        var sprite = obj.AddComponent(new SpriteRenderer { Picture = look.BallSkins[0], Size = new(Catalog.BallRadius * 2), SortingOrder = 20 });
        var audio = obj.AddComponent(new AudioSource());
        var starsObject = obj.Scene.CreateObject("Streak Stars", obj);
        var stars = starsObject.AddComponent(new ParticleEmitter
        {
            Picture = look.Sparkle, StartColor = new Color(255, 240, 160), EndColor = new Color(255, 170, 40, 0),
            Lifetime = 0.8f, StartSize = 0.6f, EndSize = 0.15f, Speed = 1.4f, SpawnRadius = 0.75f, SortingOrder = 21,
        });
        if (controller is staticShooting aimed)
        {
            var guideObject = obj.Scene.CreateObject("Guide Line", obj);
            aimed.guideLR = guideObject.AddComponent(new LineRenderer
            {
                Width = 0.12f, Dashed = true, StartColor = Color.White.WithAlpha(0.95f), EndColor = Color.White.WithAlpha(0.15f), SortingOrder = 18,
            });
        }
        controller.Ball = record;
        if (rb is not null) controller.rb = rb;
        controller.audio = audio;
        controller.dribbles = look.Dribbles.ToList();
        controller.hitBasketBoard = look.BoardHit;
        controller.hitBasketCorder = look.RimHit;
        controller.selfImg = sprite;
        controller.starsParticlesSettings = stars;
        obj.AddComponent(controller);
    }
}
