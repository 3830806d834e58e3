using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match.Scenes;

/// <summary>
/// The basket, facing left (the board on the right; a mirrored spot turns it round). Its parts are objects of
/// their own with the contact tags: the board, the front rim ("baskethandle"), the rim end at the board
/// ("basketEnd"), the "score" area inside the hoop and the "noScore" area under it.
/// </summary>
public static class BasketTemplates
{
    /// <summary>Centre of the front rim, relative to the basket.</summary>
    public static readonly Vector2 FrontRim = new(-1.0f, 0f);

    /// <summary>Centre of the rim end at the board.</summary>
    public static readonly Vector2 RimEnd = new(0.78f, 0f);

    public const float RimRadius = 0.08f;

    /// <summary>The area a ball must pass through from above to score: inside the hoop, just below the rim.</summary>
    public static readonly Vector2 ScoreAreaCenter = new(-0.11f, -0.3f);
    public static readonly Vector2 ScoreAreaSize = new(1.1f, 0.3f);

    /// <summary>The area under the hoop: a ball that comes up from below touches it first.</summary>
    public static readonly Vector2 NoScoreAreaCenter = new(-0.11f, -1.05f);
    public static readonly Vector2 NoScoreAreaSize = new(1.5f, 0.45f);

    public static readonly PhysicsMaterial RimMaterial = new(0.45f, 0.3f);
    public static readonly PhysicsMaterial BoardMaterial = new(0.55f, 0.3f);

    public static ObjectTemplate Regular(GameLook look) => new("Basket", obj => Build(obj, look, moving: false));

    public static ObjectTemplate Moving(GameLook look) => Moving(look, () => new moveBasket(), () => new dirChangeDetector());

    /// <summary>
    /// The moving basket of a replay, with <paramref name="detector"/>'s feelers: its baskets share a direction of their
    /// own, starting as the recorded match's did, so a replay neither reads nor turns the one the game's matches share.
    /// </summary>
    public static ObjectTemplate Replayed(GameLook look, bool goingUp, Func<dirChangeDetector> detector)
    {
        var direction = new ReplayedMoveBasket.Direction(goingUp);
        return Moving(look, () => new ReplayedMoveBasket(direction), detector);
    }

    /// <summary>The moving basket with the mover and feelers of another match (the online match has its own).</summary>
    public static ObjectTemplate Moving(GameLook look, Func<moveBasket> mover, Func<dirChangeDetector> detector)
        => new("Moving Basket", obj => Build(obj, look, moving: true, mover, detector));

    private static void Build(GameObject basket, GameLook look, bool moving, Func<moveBasket>? makeMover = null,
        Func<dirChangeDetector>? makeDetector = null)
    {
        basket.Transform.LocalPosition = basket.Transform.LocalPosition with { Z = 1 };
        Part(basket, "Board", "basketBoard", new(0.95f, 0.9f), box: new(0.22f, 2.4f), BoardMaterial,
            moving ? look.MovingBoard ?? look.Board : look.Board, new(0.22f, 2.4f), 10);
 // A round top, so a ball cannot come to rest balanced on the board.
        Part(basket, "Board Top", "basketBoard", new(0.95f, 2.1f), circle: 0.11f, material: BoardMaterial);
        Part(basket, "Bracket", "", new(0.82f, 0.05f), box: null, PhysicsMaterial.Default, look.Bracket, new(0.3f, 0.3f), 9);
        Part(basket, "Rim End", "basketEnd", RimEnd, circle: RimRadius, material: RimMaterial);
        Part(basket, "Front Rim", "baskethandle", FrontRim, circle: RimRadius, material: RimMaterial);
        Part(basket, "Rim", "", new(-0.11f, 0f), box: null, PhysicsMaterial.Default, look.Rim, new(2.0f, 0.16f), 30);
        Part(basket, "Net", "", new(-0.11f, -0.68f), box: null, PhysicsMaterial.Default, look.Net, new(1.8f, 1.2f), 25);
        Area(basket, "Score Area", "score", ScoreAreaCenter, ScoreAreaSize);
        Area(basket, "No Score Area", "noScore", NoScoreAreaCenter, NoScoreAreaSize);
        if (!moving) return;
        var mover = basket.AddComponent(makeMover?.Invoke() ?? new moveBasket());
        makeDetector ??= () => new dirChangeDetector();
        Detector(basket, mover, floor: true, new(0, -1.6f), makeDetector());
        Detector(basket, mover, floor: false, new(0, 2.2f), makeDetector());
    }

    /// <summary>The moving basket's feelers: one at its bottom for the floor areas, one at its top for the upper ones.</summary>
    private static void Detector(GameObject basket, moveBasket mover, bool floor, Vector2 at, dirChangeDetector detector)
    {
        var d = basket.Scene.CreateObject(floor ? "Floor Detector" : "Top Detector", basket);
        d.Transform.LocalPosition = new Vector3(at, 0);
        d.AddComponent(new Rigidbody2D { Kind = BodyKind.Kinematic });
        d.AddComponent(new BoxCollider2D { Size = new(0.4f, 0.2f), IsTrigger = true });
        detector.dirTriggerIsFloor = floor;
        detector.basketS = mover;
        d.AddComponent(detector);
    }

    /// <summary>The areas of the court that steer the moving basket: turn at the bottom and the top, reset beyond.</summary>
    public static void BuildSteeringAreas(Scene scene)
    {
        SteeringArea(scene, "Floor Turn", "changeDirection_fl", new(0, -5.2f), new(14, 1.0f));
        SteeringArea(scene, "Top Turn", "changeDirection_up", new(0, 5.6f), new(14, 1.0f));
        SteeringArea(scene, "Reset Low", "reset", new(0, -7.6f), new(14, 1.0f));
        SteeringArea(scene, "Reset High", "reset", new(0, 7.4f), new(14, 1.0f));
    }

    private static void SteeringArea(Scene scene, string name, string tag, Vector2 at, Vector2 size)
    {
        var area = scene.CreateObject(name);
        area.Tag = tag;
        area.Transform.Position = new Vector3(at, 0);
        area.AddComponent(new BoxCollider2D { Size = size, IsTrigger = true });
    }

    private static void Part(GameObject basket, string name, string tag, Vector2 at, Vector2? box, PhysicsMaterial material,
        Picture? picture, Vector2 size, int order)
    {
        var part = basket.Scene.CreateObject(name, basket);
        part.Tag = tag;
        part.Transform.LocalPosition = new Vector3(at, 0);
        if (box is { } b) part.AddComponent(new BoxCollider2D { Size = b, Material = material });
        part.AddComponent(new SpriteRenderer { Picture = picture, Size = size, SortingOrder = order });
    }

    private static void Part(GameObject basket, string name, string tag, Vector2 at, float circle, PhysicsMaterial material)
    {
        var part = basket.Scene.CreateObject(name, basket);
        part.Tag = tag;
        part.Transform.LocalPosition = new Vector3(at, 0);
        part.AddComponent(new CircleCollider2D { Radius = circle, Material = material });
    }

    private static void Area(GameObject basket, string name, string tag, Vector2 at, Vector2 size)
    {
        var area = basket.Scene.CreateObject(name, basket);
        area.Tag = tag;
        area.Transform.LocalPosition = new Vector3(at, 0);
        area.AddComponent(new BoxCollider2D { Size = size, IsTrigger = true });
    }
}
