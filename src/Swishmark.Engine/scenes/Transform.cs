using System.Numerics;

namespace Swishmark.Engine.Scenes;

/// <summary>
/// Where an object stands: a local position (x, y and a depth z that only orders drawing), a rotation about
/// the z axis in degrees and a 2D scale (a negative x mirrors the object and its children), relative to the
/// parent object.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => GameObject.Parent?.Transform;

    /// <summary>Changes whenever this transform or one of its parents changes (or it gets another parent); lets bodies resync cheaply.</summary>
    public int Version => version;

    // Bumped here and in every descendant on each change, so reading it is not a walk up the tree; the world
    // placement is kept with the version it was worked out at (the same arithmetic as working it out afresh).
    private int version;
    private int positionAt = -1, rotationAt = -1, scaleAt = -1;
    private Vector3 worldPosition;
    private float worldRotation;
    private Vector2 worldScale;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Changed(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (positionAt != version)
            {
                worldPosition = Parent is { } p ? p.TransformPoint(localPosition) : localPosition;
                positionAt = version;
            }
            return worldPosition;
        }
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (rotationAt != version)
            {
                worldRotation = Parent is { } p ? p.Rotation * MirrorSign(p) + localRotation : localRotation;
                rotationAt = version;
            }
            return worldRotation;
        }
        set => LocalRotation = Parent is { } p ? (value - p.Rotation) * MirrorSign(p) : value;
    }

    /// <summary>World scale (per axis product down the hierarchy).</summary>
    public Vector2 Scale
    {
        get
        {
            if (scaleAt != version)
            {
                worldScale = Parent is { } p ? p.Scale * localScale : localScale;
                scaleAt = version;
            }
            return worldScale;
        }
    }

    /// <summary>This transform or one above it changed: every placement below is stale.</summary>
    internal void Changed()
    {
        unchecked { version++; }
        foreach (var child in GameObject.Children) child.Transform.Changed();
    }

    public Vector2 Position2D
    {
        get
        {
            var p = Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Turns a point of this object's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector2(local.X * localScale.X, local.Y * localScale.Y);
        var rotated = Rotate(scaled, localRotation);
        var inParent = new Vector3(rotated.X + localPosition.X, rotated.Y + localPosition.Y, local.Z + localPosition.Z);
        return Parent is { } p ? p.TransformPoint(inParent) : inParent;
    }

    /// <summary>Turns a world point into this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is { } p ? p.InverseTransformPoint(world) : world;
        var offset = new Vector2(inParent.X - localPosition.X, inParent.Y - localPosition.Y);
        var unrotated = Rotate(offset, -localRotation);
        return new Vector3(
            localScale.X == 0 ? 0 : unrotated.X / localScale.X,
            localScale.Y == 0 ? 0 : unrotated.Y / localScale.Y,
            inParent.Z - localPosition.Z);
    }

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Sets the world position and rotation as <see cref="SetPositionAndRotation"/> does, with one change for both:
    /// the objects below are told once (the physics writes every moving body back this way after each step).
    /// </summary>
    internal void Place(Vector3 position, float rotation)
    {
        if (Parent is { } p)
        {
            localPosition = p.InverseTransformPoint(position);
            localRotation = (rotation - p.Rotation) * MirrorSign(p);
        }
        else
        {
            localPosition = position;
            localRotation = rotation;
        }
        Changed();
    }

    /// <summary>Rotates the object by <paramref name="degrees"/> about its z axis.</summary>
    public void Rotate(float degrees) => LocalRotation = localRotation + degrees;

    private static float MirrorSign(Transform t) => t.Scale.X * t.Scale.Y < 0 ? -1 : 1;

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
