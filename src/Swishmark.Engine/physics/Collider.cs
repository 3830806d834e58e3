using System.Numerics;
using Swishmark.Engine.Scenes;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Swishmark.Engine.Physics;

/// <summary>
/// A shape on its object. A solid collider takes part in the physics; a trigger area (<see cref="IsTrigger"/>)
/// only reports what enters it. Contacts are reported with the other collider, whose object carries the tag.
/// </summary>
public abstract class Collider : Component
{
    private Vector2 offset;

    public bool IsTrigger { get; set; }

    public Vector2 Offset
    {
        get => offset;
        set { offset = value; ShapeChanged(); }
    }
    public PhysicsMaterial Material { get; set; } = PhysicsMaterial.Default;

    public string Tag => GameObject.Tag;

    internal AetherFixture? Fixture { get; set; }

    /// <summary>For a collider of an object with a rigid body (a probe of the trigger areas): that body.</summary>
    internal Rigidbody2D? ProbeBody { get; set; }

    /// <summary>The world-space centre of the shape.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            // Without an offset the centre is the object's own world position, which its transform keeps.
            if (Offset == Vector2.Zero) return Transform.Position2D;
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The axis-aligned world box around the shape.</summary>
    public abstract (Vector2 Min, Vector2 Max) WorldBounds { get; }

    /// <summary>True when a circle of radius <paramref name="radius"/> at <paramref name="center"/> touches the shape.</summary>
    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>True when a circle moving from <paramref name="from"/> to <paramref name="to"/> touches the shape on the way.</summary>
    internal abstract bool SweptCircleHits(Vector2 from, Vector2 to, float radius);

    // The shape in the world, worked out once per physics step for the trigger test (the transforms do not
    // change while it runs): centre, radius (circles) and box (both).
    private protected Vector2 stepCenter, stepMin, stepMax;
    private protected float stepRadius;

    /// <summary>For a trigger area: the probes (colliders of moving bodies) touching it after the last step.</summary>
    internal List<Collider> TouchingProbes { get; } = new();

    // What the placed shape was worked out from: the transform's version, the tree's shape, and the shape's own
    // offset and size (their stamp changes whenever one is set).
    private int placedVersion = -1, placedHierarchy = -1, shapeStamp, placedShape = -1;

    /// <summary>The offset or the size was set: a placement worked out before no longer holds.</summary>
    private protected void ShapeChanged() => shapeStamp++;

    /// <summary>Works out the world shape the step's trigger test uses, unless nothing it depends on changed.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void PlaceForStep()
    {
        if (Transform.Version != placedVersion || GameObject.HierarchyStamp != placedHierarchy || shapeStamp != placedShape) PlaceNow();
    }

    private void PlaceNow()
    {
        var version = Transform.Version;
        var hierarchy = GameObject.HierarchyStamp;
        Place();
        placedVersion = version;
        placedHierarchy = hierarchy;
        placedShape = shapeStamp;
    }

    private protected abstract void Place();

    /// <summary><see cref="OverlapsCircle"/> against the shape placed by <see cref="PlaceForStep"/>.</summary>
    internal abstract bool PlacedOverlapsCircle(Vector2 center, float radius);

    /// <summary><see cref="SweptCircleHits"/> against the shape placed by <see cref="PlaceForStep"/>.</summary>
    internal abstract bool PlacedSweptCircleHits(Vector2 from, Vector2 to, float radius);

    internal Vector2 PlacedCenter => stepCenter;
    internal float PlacedRadius => stepRadius;
    internal Vector2 PlacedMin => stepMin;
    internal Vector2 PlacedMax => stepMax;
}

public sealed class CircleCollider2D : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>The radius in world units (scaled by the larger axis of the object's scale).</summary>
    public float WorldRadius
    {
        get
        {
            var s = Transform.Scale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector2(WorldRadius);
            return (c - r, c + r);
        }
    }

    internal override bool OverlapsCircle(Vector2 center, float radius) => Overlaps(WorldCenter, WorldRadius, center, radius);

    internal override bool SweptCircleHits(Vector2 from, Vector2 to, float radius) => SweptHits(WorldCenter, WorldRadius, from, to, radius);

    private protected override void Place()
    {
        stepCenter = WorldCenter;
        stepRadius = WorldRadius;
        var r = new Vector2(stepRadius);
        stepMin = stepCenter - r;
        stepMax = stepCenter + r;
    }

    internal override bool PlacedOverlapsCircle(Vector2 center, float radius) => Overlaps(stepCenter, stepRadius, center, radius);

    internal override bool PlacedSweptCircleHits(Vector2 from, Vector2 to, float radius) => SweptHits(stepCenter, stepRadius, from, to, radius);

    private static bool Overlaps(Vector2 own, float ownRadius, Vector2 center, float radius)
    {
        var r = ownRadius + radius;
        return Vector2.DistanceSquared(center, own) <= r * r;
    }

    private static bool SweptHits(Vector2 c, float ownRadius, Vector2 from, Vector2 to, float radius)
    {
        var r = ownRadius + radius;
        var d = to - from;
        var lenSq = d.LengthSquared();
        var t = lenSq == 0 ? 0 : Math.Clamp(Vector2.Dot(c - from, d) / lenSq, 0, 1);
        return Vector2.DistanceSquared(from + d * t, c) <= r * r;
    }
}

/// <summary>A rectangle that stays axis-aligned in the world (its object's rotation is not applied).</summary>
public sealed class BoxCollider2D : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.Scale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    public override (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var c = WorldCenter;
            var h = WorldSize / 2;
            return (c - h, c + h);
        }
    }

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        var (min, max) = WorldBounds;
        return Overlaps(min, max, center, radius);
    }

    internal override bool SweptCircleHits(Vector2 from, Vector2 to, float radius)
    {
        var (min, max) = WorldBounds;
        return SweptHits(min, max, from, to, radius);
    }

    private protected override void Place()
    {
        stepCenter = WorldCenter;
        (stepMin, stepMax) = WorldBounds;
    }

    internal override bool PlacedOverlapsCircle(Vector2 center, float radius) => Overlaps(stepMin, stepMax, center, radius);

    internal override bool PlacedSweptCircleHits(Vector2 from, Vector2 to, float radius) => SweptHits(stepMin, stepMax, from, to, radius);

    /// <summary>Box against box, both placed for the step.</summary>
    internal bool PlacedOverlapsBox(BoxCollider2D other) =>
        stepMin.X <= other.stepMax.X && other.stepMin.X <= stepMax.X && stepMin.Y <= other.stepMax.Y && other.stepMin.Y <= stepMax.Y;

    private static bool Overlaps(Vector2 min, Vector2 max, Vector2 center, float radius)
    {
        var closest = Vector2.Clamp(center, min, max);
        return Vector2.DistanceSquared(center, closest) <= radius * radius;
    }

    private static bool SweptHits(Vector2 min, Vector2 max, Vector2 from, Vector2 to, float radius)
    {
        // The box grown by the radius, against the segment (slab test); slightly generous at the corners.
        min -= new Vector2(radius);
        max += new Vector2(radius);
        var d = to - from;
        float tMin = 0, tMax = 1;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? from.X : from.Y;
            var dir = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var t1 = (lo - o) / dir;
            var t2 = (hi - o) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        return true;
    }

    internal bool OverlapsBox(BoxCollider2D other)
    {
        var (a0, a1) = WorldBounds;
        var (b0, b1) = other.WorldBounds;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y;
    }
}
