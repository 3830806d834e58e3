using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match;

/// <summary>Spins its object: <see cref="rot"/> degrees a second per axis (the court is flat, so z turns it), times <see cref="speed"/>.</summary>
public class rotator : Component
{
    public Vector3 rot = new(0, 0, 90);
    public float speed = 1;

    protected internal override void Update() => Transform.Rotate(rot.Z * Scene.Clock.DeltaTime * speed);
}

/// <summary>Rocks its object between two tilts.</summary>
public class tilter : Component
{
    public Vector3 leftTilt = new(0, 0, 20);
    public Vector3 rightTilt = new(0, 0, -20);
    /// <summary>The target rotations, as unit quaternions.</summary>
    public Quaternion leftTiltRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10 * MathF.PI / 180);
    public Quaternion rightTiltRot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -10 * MathF.PI / 180);
    public float speed = 1;
    public bool isTiltedLeft;

    protected internal override void Update()
    {
        var rates = isTiltedLeft ? rightTilt : leftTilt;
        Transform.Rotate(rates.Z * Scene.Clock.DeltaTime * speed);
        var now = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Transform.LocalRotation * MathF.PI / 180);
        if (isTiltedLeft && Same(now, rightTiltRot)) isTiltedLeft = false;
        else if (!isTiltedLeft && Same(now, leftTiltRot)) isTiltedLeft = true;
    }

    /// <summary>Two rotations are the same when their unit quaternions' dot product is above 0.999999.</summary>
    public static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.999999f;
}

/// <summary>Removes an object a while after it becomes active (effects that clean up after themselves).</summary>
public class destroy : Component
{
    public GameObject? me;
    public float timer = 3;

    protected internal override void OnEnable() => Scene.Destroy(me ?? GameObject, timer);
}
