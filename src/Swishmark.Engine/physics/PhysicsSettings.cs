using System.Numerics;

namespace Swishmark.Engine.Physics;

/// <summary>
/// The physics engine's settings. A predicted path (a guide line drawn ahead of a throw) reads them too, so a
/// change here changes both the flight and its prediction.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>Length of one physics step, in seconds of game time.</summary>
    public float FixedTimeStep { get; set; } = 0.02f;

    /// <summary>Velocity solver iterations per step.</summary>
    public int VelocityIterations { get; set; } = 8;

    /// <summary>Position solver iterations per step.</summary>
    public int PositionIterations { get; set; } = 3;

    /// <summary>World gravity in metres per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Most steps one frame may take; a longer stall is dropped rather than replayed in a burst.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;
}
