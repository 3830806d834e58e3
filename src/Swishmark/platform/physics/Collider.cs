using System.Numerics;
using Swishmark.Platform.Scenes;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Swishmark.Platform.Physics;

/// <summary>
/// A shape on its object. A solid collider takes part in the physics; a trigger area (<see cref="IsTrigger"/>)
/// only reports what enters it. Contacts are reported with the other collider, whose object carries the tag.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
    public PhysicsMaterial Material { get; set; } = PhysicsMaterial.Default;

    public string Tag => GameObject.Tag;

    internal AetherFixture? Fixture { get; set; }

    /// <summary>The world-space centre of the shape.</summary>
    public Vector2 WorldCenter
    {
        get
        {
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
}

public sealed class CircleCollider2D : Collider
{
    public float Radius { get; set; } = 0.5f;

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

    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        var r = WorldRadius + radius;
        return Vector2.DistanceSquared(center, WorldCenter) <= r * r;
    }

    internal override bool SweptCircleHits(Vector2 from, Vector2 to, float radius)
    {
        var c = WorldCenter;
        var r = WorldRadius + radius;
        var d = to - from;
        var lenSq = d.LengthSquared();
        var t = lenSq == 0 ? 0 : Math.Clamp(Vector2.Dot(c - from, d) / lenSq, 0, 1);
        return Vector2.DistanceSquared(from + d * t, c) <= r * r;
    }
}

/// <summary>A rectangle that stays axis-aligned in the world (its object's rotation is not applied).</summary>
public sealed class BoxCollider2D : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;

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
        var closest = Vector2.Clamp(center, min, max);
        return Vector2.DistanceSquared(center, closest) <= radius * radius;
    }

    internal override bool SweptCircleHits(Vector2 from, Vector2 to, float radius)
    {
        // The box grown by the radius, against the segment (slab test); slightly generous at the corners.
        var (min, max) = WorldBounds;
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
