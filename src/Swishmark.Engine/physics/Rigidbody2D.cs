using System.Numerics;
using Swishmark.Engine.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Swishmark.Engine.Physics;

public enum BodyKind { Dynamic, Kinematic }

/// <summary>
/// A rigid body for its object: the physics moves a dynamic body and writes its position back to the
/// transform after each step; a position set on the transform by the game moves the body (a teleport).
/// Mass is set, not derived from the collider's size, so an impulse of 1 changes a 1 kg ball's speed by 1 m/s.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 pendingVelocity;
    private bool hasPendingVelocity;
    private readonly List<Vector2> pendingImpulses = new();

    public BodyKind Kind { get; set; } = BodyKind.Dynamic;
    public float Mass { get; set; } = 1f;
    public float GravityScale { get; set; } = 1f;

    /// <summary>Linear drag (damping) per second.</summary>
    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;
    public bool FreezeRotation { get; set; }

    internal AetherBody? Body { get; set; }
    internal int SyncedVersion { get; set; } = -1;

    /// <summary>Where the body was before the last step; trigger areas test the swept path from here.</summary>
    internal Vector2 PreviousPosition { get; set; }

    public Vector2 Velocity
    {
        get => Body is { } b ? new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y) : pendingVelocity;
        set
        {
            if (Body is { } b) b.LinearVelocity = new AetherVector(value.X, value.Y);
            else { pendingVelocity = value; hasPendingVelocity = true; }
        }
    }

    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? 0;
        set { if (Body is { } b) b.AngularVelocity = value; }
    }

    /// <summary>
    /// While a solid contact is being reported: the velocity the body had when it met the other collider (a
    /// bounce's loudness follows the fall, not the rebound). Otherwise, and for trigger areas, the current velocity.
    /// </summary>
    public Vector2 ImpactVelocity => Impact ?? Velocity;

    internal Vector2? Impact { get; set; }

    /// <summary>The body's world position (the transform's x and y).</summary>
    public Vector2 Position => Transform.Position2D;

    /// <summary>An instantaneous change of momentum at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body is { } b) b.ApplyLinearImpulse(new AetherVector(impulse.X, impulse.Y));
        else pendingImpulses.Add(impulse);
    }

    internal void ApplyPending()
    {
        if (Body is not { } b) return;
        if (hasPendingVelocity) { b.LinearVelocity = new AetherVector(pendingVelocity.X, pendingVelocity.Y); hasPendingVelocity = false; }
        foreach (var i in pendingImpulses) b.ApplyLinearImpulse(new AetherVector(i.X, i.Y));
        pendingImpulses.Clear();
    }
}
