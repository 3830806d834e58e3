using System.Numerics;
using Swishmark.Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Swishmark.Engine.Physics;

/// <summary>
/// The scene's 2D physics. Solid colliders are simulated by Aether.Physics2D at a fixed step; trigger areas are
/// tested here against the colliders of objects with a rigid body, along the path each body travelled during
/// the step, so a fast ball cannot jump over a thin area between two steps. Contacts are collected during a
/// step and reported after it, never from inside the solver; a solid contact is reported with the velocity the
/// body had when it met the other (<see cref="Rigidbody2D.ImpactVelocity"/>), as by then the solver has already
/// turned it into the rebound. A body that is put down touching something (a
/// ball created lying on the floor) does not report that first contact: it was placed there, it did not hit it.
/// </summary>
public sealed class PhysicsWorld
{
    private sealed class BodyRecord
    {
        public required GameObject Obj;
        public required Body Body;
        public Rigidbody2D? Rigidbody;
        public readonly List<Collider> Solids = new();
        public int SyncedVersion = -1;
        public long AttachedAtStep = -1;
        // Where a body without a rigid body was last put: a parent that was touched but did not move leaves it be.
        public Vector2 PlacedAt;
        public float PlacedAngle;
    }

    private readonly World world;
    private readonly Dictionary<GameObject, BodyRecord> bodies = new();
    // The same records in a list, for the two passes every step makes over them.
    private readonly List<BodyRecord> records = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Rigidbody2D> pendingBodies = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> probes = new();
    // The areas shown this step (their places in the list of areas) with their boxes, side by side in a plain array:
    // the quick test against each reads from here, and filling it stores no reference the collector must note.
    private LiveArea[] liveAreas = new LiveArea[8];
    private int liveCount;

    private readonly record struct LiveArea(int Index, Vector2 Min, Vector2 Max);

    // Slack on the quick box test around a probe's path, far above rounding, so it never rules out a real touch.
    private const float ReachMargin = 0.01f;
    private readonly List<Component> receiverBuffer = new();
    private int dispatchDepth;
    private readonly List<(Collider Self, Collider Other, Vector2? Impact)> contacts = new();
    private readonly List<(Collider Self, Collider Other, Vector2? Impact)> dispatching = new();
    private float accumulator;
    private SolverIterations iterations;

    internal PhysicsWorld()
    {
        world = new World(ToAether(Settings.Gravity));
    }

    public PhysicsSettings Settings { get; } = new();

    /// <summary>The engine's world itself, for a benchmark's bare copy of the same bodies.</summary>
    internal World Engine => world;

    /// <summary>Steps taken since the scene started.</summary>
    public long StepCount { get; private set; }

    internal void Add(Collider collider) => pendingColliders.Add(collider);
    internal void Add(Rigidbody2D body) => pendingBodies.Add(body);

    internal void Remove(Collider collider)
    {
        pendingColliders.Remove(collider);
        triggers.Remove(collider);
        probes.Remove(collider);
        collider.TouchingProbes.Clear();
        foreach (var area in triggers) area.TouchingProbes.Remove(collider);
        if (collider.Fixture is { } f && bodies.TryGetValue(collider.GameObject, out var rec))
        {
            rec.Body.Remove(f);
            rec.Solids.Remove(collider);
            collider.Fixture = null;
            if (rec.Solids.Count == 0 && rec.Rigidbody is null) Forget(rec);
        }
    }

    internal void Remove(Rigidbody2D body)
    {
        pendingBodies.Remove(body);
        if (bodies.TryGetValue(body.GameObject, out var rec))
        {
            Forget(rec);
            foreach (var c in rec.Solids) c.Fixture = null;
        }
        body.Body = null;
        probes.RemoveAll(p => p.GameObject == body.GameObject);
    }

    private void Forget(BodyRecord rec)
    {
        world.Remove(rec.Body);
        bodies.Remove(rec.Obj);
        records.Remove(rec);
    }

    internal void Clear()
    {
        world.Clear();
        bodies.Clear();
        records.Clear();
        foreach (var area in triggers) area.TouchingProbes.Clear();
        triggers.Clear();
        probes.Clear();
        contacts.Clear();
    }

    /// <summary>Runs as many fixed steps as <paramref name="gameSeconds"/> allows; leftover time carries over.</summary>
    /// <summary>
    /// When set, <see cref="EngineAllocatedBytes"/> adds up what the physics engine's own step allocates (its
    /// contact bookkeeping), so a measurement can tell the engine's garbage from the game's.
    /// </summary>
    public bool CountEngineAllocations { get; set; }

    public long EngineAllocatedBytes { get; private set; }

    public void Advance(float gameSeconds)
    {
        var step = Settings.FixedTimeStep;
        if (step <= 0) return;
        accumulator += gameSeconds;
        var taken = 0;
        while (accumulator >= step - 1e-6f)
        {
            if (taken == Settings.MaxStepsPerFrame) { accumulator = 0; break; }
            Step();
            accumulator -= step;
            taken++;
        }
    }

    /// <summary>One fixed step followed by its contact reports.</summary>
    public void Step()
    {
        // The rare work of a step (new colliders and bodies, contacts to report) is in methods of its own, called only
        // when there is some: a method's set-up is paid on every call, even one that returns at once.
        if (pendingBodies.Count > 0 || pendingColliders.Count > 0) AttachPending();
        world.Gravity = ToAether(Settings.Gravity);
        for (var i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            var obj = rec.Obj;
            var active = obj.IsAlive && obj.ActiveInHierarchy;
            if (rec.Body.Enabled != active) rec.Body.Enabled = active;
            if (!active) continue;
            var version = obj.Transform.Version;
            if (version != rec.SyncedVersion)
            {
                var p = obj.Transform.Position;
                var angle = obj.Transform.Rotation * MathF.PI / 180f;
                var at = new Vector2(p.X, p.Y);
                // A fixed body put back exactly where it is would only redo the engine's bookkeeping.
                if (rec.Rigidbody is not null || at != rec.PlacedAt || angle != rec.PlacedAngle)
                {
                    rec.Body.SetTransform(new AetherVector(p.X, p.Y), angle);
                    rec.PlacedAt = at;
                    rec.PlacedAngle = angle;
                }
                rec.SyncedVersion = version;
            }
            if (rec.Rigidbody is { } rb)
            {
                rb.PreviousPosition = new Vector2(rec.Body.Position.X, rec.Body.Position.Y);
                rb.ApplyPending();
                // Set only what changed: each setter is a call into the engine, made for every body every step.
                var body = rec.Body;
                if (body.LinearDamping != rb.LinearDrag) body.LinearDamping = rb.LinearDrag;
                if (body.AngularDamping != rb.AngularDrag) body.AngularDamping = rb.AngularDrag;
                if (body.FixedRotation != rb.FreezeRotation) body.FixedRotation = rb.FreezeRotation;
                // The engine has one gravity; a body with another scale takes the difference as a force.
                var ignore = rb.GravityScale != 1f;
                if (body.IgnoreGravity != ignore) body.IgnoreGravity = ignore;
                if (ignore && rb.Kind == BodyKind.Dynamic)
                    rec.Body.ApplyForce(ToAether(Settings.Gravity * rec.Body.Mass * rb.GravityScale));
            }
        }

        iterations.VelocityIterations = Settings.VelocityIterations;
        iterations.PositionIterations = Settings.PositionIterations;
        iterations.TOIVelocityIterations = Settings.VelocityIterations;
        iterations.TOIPositionIterations = 20;
        // A body with its own gravity scale is pushed by a force each step: the engine clears it after the step,
        // or the pushes would add up from step to step.
        iterations.AutoClearForces = true;
        if (CountEngineAllocations)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Settings.FixedTimeStep, ref iterations);
            EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        else
        {
            world.Step(Settings.FixedTimeStep, ref iterations);
        }
        StepCount++;

        for (var i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            if (rec.Rigidbody is not { Kind: BodyKind.Dynamic } || !rec.Body.Enabled) continue;
            var transform = rec.Obj.Transform;
            var p = rec.Body.Position;
            transform.Place(new Vector3(p.X, p.Y, transform.Position.Z), rec.Body.Rotation * 180f / MathF.PI);
            rec.SyncedVersion = transform.Version;
        }

        TestTriggerAreas();
        if (contacts.Count > 0) DispatchContacts();
    }

    private void AttachPending()
    {
        if (pendingBodies.Count > 0)
        {
            foreach (var rb in pendingBodies)
            {
                if (!rb.IsAlive) continue;
                var rec = RecordFor(rb.GameObject, rb);
                rb.Body = rec.Body;
                rec.Body.BodyType = rb.Kind == BodyKind.Dynamic ? BodyType.Dynamic : BodyType.Kinematic;
                rec.Body.IsBullet = rb.Kind == BodyKind.Dynamic;
                foreach (var c in rb.GameObject.Components)
                    if (c is Collider col && !probes.Contains(col)) AddProbe(col, rb);
            }
            pendingBodies.Clear();
        }
        if (pendingColliders.Count == 0) return;
        foreach (var c in pendingColliders)
        {
            if (!c.IsAlive) continue;
            if (c.IsTrigger)
            {
                triggers.Add(c);
            }
            else
            {
                var rec = RecordFor(c.GameObject, c.GameObject.GetComponent<Rigidbody2D>());
                var fixture = c switch
                {
                    CircleCollider2D circle => rec.Body.CreateCircle(circle.WorldRadius, 1f, ToAether(c.Offset * c.Transform.Scale)),
                    BoxCollider2D box => rec.Body.CreateRectangle(box.WorldSize.X, box.WorldSize.Y, 1f, ToAether(c.Offset * c.Transform.Scale)),
                    _ => throw new NotSupportedException(c.GetType().Name),
                };
                fixture.Restitution = c.Material.Bounciness;
                fixture.Friction = c.Material.Friction;
                fixture.Tag = c;
                fixture.OnCollision += OnSolidContact;
                c.Fixture = fixture;
                rec.Solids.Add(c);
                if (rec.Rigidbody is { } rb) rec.Body.Mass = rb.Mass;
            }
            if (c.GameObject.GetComponent<Rigidbody2D>() is { } body && !probes.Contains(c)) AddProbe(c, body);
        }
        pendingColliders.Clear();
    }

    /// <summary>A collider of an object with a rigid body: tested against the trigger areas along its body's path.</summary>
    private void AddProbe(Collider collider, Rigidbody2D body)
    {
        collider.ProbeBody = body;
        probes.Add(collider);
    }

    private BodyRecord RecordFor(GameObject obj, Rigidbody2D? rb)
    {
        if (!bodies.TryGetValue(obj, out var rec))
        {
            var p = obj.Transform.Position;
            var body = world.CreateBody(new AetherVector(p.X, p.Y), obj.Transform.Rotation * MathF.PI / 180f,
                rb is null ? BodyType.Static : rb.Kind == BodyKind.Dynamic ? BodyType.Dynamic : BodyType.Kinematic);
            rec = new BodyRecord
            {
                Obj = obj, Body = body, SyncedVersion = obj.Transform.Version, AttachedAtStep = StepCount,
                PlacedAt = new Vector2(p.X, p.Y), PlacedAngle = obj.Transform.Rotation * MathF.PI / 180f,
            };
            body.Tag = rec;
            bodies[obj] = rec;
            records.Add(rec);
        }
        if (rb is not null && rec.Rigidbody is null)
        {
            rec.Rigidbody = rb;
            if (rec.Solids.Count > 0) rec.Body.Mass = rb.Mass;
        }
        return rec;
    }

    private bool OnSolidContact(Fixture sender, Fixture other, nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact)
    {
        if (sender.Body.Tag is BodyRecord { AttachedAtStep: var a } && other.Body.Tag is BodyRecord { AttachedAtStep: var b }
            && (a == StepCount || b == StepCount))
            return true;
        // The solver has not acted on this contact yet: the body's velocity is still the one it arrived with.
        var v = sender.Body.LinearVelocity;
        if (sender.Tag is Collider self && other.Tag is Collider them) contacts.Add((self, them, new Vector2(v.X, v.Y)));
        return true;
    }

    private void TestTriggerAreas()
    {
        if (triggers.Count == 0 || probes.Count == 0) return;
        // Areas that are hidden or gone touch nothing; the live ones are placed once for the whole test.
        liveCount = 0;
        if (liveAreas.Length < triggers.Count) liveAreas = new LiveArea[Math.Max(triggers.Count, liveAreas.Length * 2)];
        for (var i = 0; i < triggers.Count; i++)
        {
            var area = triggers[i];
            if (area.GameObject is { IsAlive: true, ActiveInHierarchy: true })
            {
                area.PlaceForStep();
                liveAreas[liveCount++] = new LiveArea(i, area.PlacedMin, area.PlacedMax);
            }
            else if (area.TouchingProbes.Count > 0)
            {
                area.TouchingProbes.Clear();
            }
        }
        for (var p = 0; p < probes.Count; p++)
        {
            var probe = probes[p];
            if (!probe.IsAlive || !probe.GameObject.ActiveInHierarchy)
            {
                for (var i = 0; i < liveCount; i++) Forget(triggers[liveAreas[i].Index].TouchingProbes, probe);
                continue;
            }
            probe.PlaceForStep();
            var rb = probe.ProbeBody;
            var circle = probe as CircleCollider2D;
            var box = probe as BoxCollider2D;
            Vector2 to = default, from = default;
            float radius = 0;
            Vector2 reachMin, reachMax;
            if (circle is not null)
            {
                radius = circle.PlacedRadius;
                to = circle.PlacedCenter;
                from = rb is null ? to : rb.PreviousPosition + (to - probe.Transform.Position2D);
                var grow = new Vector2(radius + ReachMargin);
                reachMin = Vector2.Min(from, to) - grow;
                reachMax = Vector2.Max(from, to) + grow;
            }
            else
            {
                reachMin = probe.PlacedMin - new Vector2(ReachMargin);
                reachMax = probe.PlacedMax + new Vector2(ReachMargin);
            }
            var probeObj = probe.GameObject;
            for (var i = 0; i < liveCount; i++)
            {
                ref readonly var live = ref liveAreas[i];
                var area = triggers[live.Index];
                bool now, passed;
                if (reachMax.X < live.Min.X || live.Max.X < reachMin.X || reachMax.Y < live.Min.Y || live.Max.Y < reachMin.Y)
                {
                    // Nowhere near: the exact tests below could not find a touch either, so it touches no longer
                    // (an area of the probe's own object never lists it).
                    if (circle is null && box is null) continue;
                    if (area.TouchingProbes.Count > 0) Forget(area.TouchingProbes, probe);
                    continue;
                }
                if (ReferenceEquals(area.GameObject, probeObj)) continue;
                if (circle is not null)
                {
                    now = area.PlacedOverlapsCircle(to, radius);
                    passed = now || area.PlacedSweptCircleHits(from, to, radius);
                }
                else if (box is not null && area is BoxCollider2D areaBox)
                {
                    now = passed = box.PlacedOverlapsBox(areaBox);
                }
                else if (box is not null && area is CircleCollider2D areaCircle)
                {
                    now = passed = box.PlacedOverlapsCircle(areaCircle.PlacedCenter, areaCircle.PlacedRadius);
                }
                else continue;

                var touching = area.TouchingProbes;
                var was = IndexOf(touching, probe) >= 0;
                if (passed && !was)
                {
                    contacts.Add((probe, area, null));
                    contacts.Add((area, probe, null));
                }
                if (now) { if (!was) touching.Add(probe); }
                else if (was) Forget(touching, probe);
            }
        }
    }

    // The touching lists hold a few colliders at most: looked through by reference, without an equality call each.
    private static int IndexOf(List<Collider> list, Collider item)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    private static void Forget(List<Collider> list, Collider item)
    {
        var at = IndexOf(list, item);
        if (at >= 0) list.RemoveAt(at);
    }

    private void DispatchContacts()
    {
        dispatching.Clear();
        dispatching.AddRange(contacts);
        contacts.Clear();
        foreach (var (self, other, impact) in dispatching)
        {
            var obj = self.GameObject;
            if (!obj.IsAlive || !obj.ActiveInHierarchy || !other.IsAlive) continue;
            var rb = bodies.TryGetValue(obj, out var rec) ? rec.Rigidbody : null;
            if (rb is not null) rb.Impact = impact;
            // The object's components as they are now: a handler may add or remove some.
            var receivers = dispatchDepth++ == 0 ? receiverBuffer : new List<Component>();
            receivers.Clear();
            foreach (var c in obj.Components) receivers.Add(c);
            try
            {
                foreach (var c in receivers) c.OnTriggerEnter(other);
            }
            finally
            {
                dispatchDepth--;
                receivers.Clear();
                if (rb is not null) rb.Impact = null;
            }
        }
    }

    private static AetherVector ToAether(Vector2 v) => new(v.X, v.Y);
}
