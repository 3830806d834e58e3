namespace Swishmark.Engine.Physics;

/// <summary>How a collider bounces and grips: bounciness 0 (dead) to 1 (keeps all speed); friction 0 and up.</summary>
public sealed record PhysicsMaterial(float Bounciness, float Friction)
{
    public static readonly PhysicsMaterial Default = new(0f, 0.4f);
}
