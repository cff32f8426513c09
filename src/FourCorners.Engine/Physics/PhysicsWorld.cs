using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FourCorners.Engine;

/// <summary>
/// The engine's rigid-body world, on Jitter2. Bodies and colliders register themselves when enabled; the
/// world builds its Jitter bodies lazily before the next step (so components may be added in any order).
/// A step where every body sleeps and nothing asks for motion is skipped. Trigger volumes are tested here,
/// box against box, and take no part in collisions.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld, IDisposable
{
    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> movingColliders = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Collider> triggers = new();
    private bool dirty;
    private bool stepRequested;

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = 2,
            SolverIterations = (6, 2),
            // Contacts solved in a fixed order: the same seed gives the same throws.
            SolveMode = SolveMode.Deterministic,
        };
        // The tree's background re-balancing draws from an unseeded random source; a few boxes do not need it.
        world.DynamicTree.EnableAutomaticOptimization = false;
        ShrinkPairSet(world);
    }

    /// <summary>
    /// The broad phase scans every slot of its pair set each step, and the set starts with 16384 slots:
    /// for a world of a few boxes that scan is most of the step. It grows again by itself when needed.
    /// </summary>
    private static void ShrinkPairSet(World world)
    {
        try
        {
            var tree = world.DynamicTree;
            var field = tree.GetType().GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
            var set = field?.GetValue(tree);
            var resize = set?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance, null, new[] { typeof(int) }, null);
            resize?.Invoke(set, new object[] { 64 });
        }
        catch (Exception)
        {
            // Another library version: the world is only slower.
        }
    }

    /// <summary>The physics world of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld Of(GameEngine engine)
    {
        if (engine.Physics is PhysicsWorld own) return own;
        if (engine.Physics != null) throw new InvalidOperationException("The engine already runs another physics world.");
        var created = new PhysicsWorld();
        engine.Physics = created;
        return created;
    }

    public Vector3 gravity
    {
        get => ToVector(world.Gravity);
        set { world.Gravity = ToJ(value); stepRequested = true; }
    }

    /// <summary>Sub-steps per fixed step (more is steadier and slower).</summary>
    public int substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Fixed steps simulated and skipped because everything slept (for benchmarks and tests).</summary>
    public long StepsSimulated { get; private set; }
    public long StepsSkipped { get; private set; }
    /// <summary>Stopwatch ticks spent inside the Jitter solver.</summary>
    public long SolverTicks { get; private set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    internal void MarkDirty() { dirty = true; stepRequested = true; overlapVersion++; }
    internal void RequestStep() => stepRequested = true;

    // ----- registration -----
    internal void Add(RigidBody rb)
    {
        if (rb.world == this) return;
        rb.world = this;
        bodies.Add(rb);
        MarkDirty();
    }

    internal void Remove(RigidBody rb)
    {
        if (rb.world != this) return;
        if (rb.jbody != null)
        {
            rb.RememberMotion(ToVector(rb.jbody.Velocity), ToVector(rb.jbody.AngularVelocity));
            if (rb.jbody.IsValid) world.Remove(rb.jbody);
            rb.jbody = null;
        }
        // Its colliders fall back to the next body up, or become static, at the next build.
        foreach (var c in rb.colliders) { c.owner = null; c.shape = null; c.shapeBody = null; c.builtVersion = -1; }
        rb.colliders.Clear();
        bodies.Remove(rb);
        rb.world = null;
        rb.massDirty = true;
        MarkDirty();
    }

    internal void Add(Collider c)
    {
        if (c.world == this) return;
        c.world = this;
        c.builtVersion = -1;
        colliders.Add(c);
        MarkDirty();
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        Detach(c);
        colliders.Remove(c);
        c.world = null;
        MarkDirty();
    }

    /// <summary>The nearest body on the collider's object or above it (registered bodies only once in a world).</summary>
    internal static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && !rb.isDestroyed && (c.world == null || rb.world == c.world)) return rb;
        }
        return null;
    }

    // ----- building -----
    /// <summary>Creates the Jitter bodies and shapes for everything registered since the last build.</summary>
    internal void EnsureBuilt()
    {
        if (!dirty) return;
        dirty = false;
        stepRequested = true;
        overlapVersion++;

        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].jbody == null) CreateBody(bodies[i]);

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var want = FindOwner(c);
            bool stale = c.builtVersion != c.version || want != c.owner || (want != null && c.shape != null && c.shapeBody != want.jbody);
            if (!stale) continue;
            Detach(c);
            Attach(c, want);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.massDirty) continue;
            rb.massDirty = false;
            rb.jbody!.SetMassInertia(rb.mass); // every body was built above
            Collider? first = null;
            foreach (var c in rb.colliders) if (!c.isTrigger) { first = c; break; }
            if (first != null) { rb.jbody.Friction = first.friction; rb.jbody.Restitution = first.bounciness; }
        }

        movingColliders.Clear();
        staticColliders.Clear();
        triggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            (c.owner != null ? movingColliders : staticColliders).Add(c);
            if (c.isTrigger) triggers.Add(c);
        }
    }

    private void CreateBody(RigidBody rb)
    {
        var t = rb.transform;
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Position = ToJ(t.position);
        jb.Orientation = ToJ(t.rotation);
        jb.AffectedByGravity = rb.useGravity;
        jb.Damping = (0f, 0f);
        rb.appliedDamping = (0f, 0f);
        jb.DeactivationThreshold = (rb.sleepThreshold, rb.sleepThreshold);
        jb.DeactivationTime = TimeSpan.FromSeconds(rb.sleepTime);
        jb.EnableCcd = rb.continuousCollision;
        if (!rb.isKinematic || rb.initialVelocity != Vector3.Zero) jb.Velocity = ToJ(rb.initialVelocity);
        if (!rb.isKinematic || rb.initialAngularVelocity != Vector3.Zero) jb.AngularVelocity = ToJ(rb.initialAngularVelocity);
        rb.jbody = jb;
        rb.massDirty = true;
        rb.syncedLocalPosition = t.localPosition;
        rb.syncedLocalRotation = t.localRotation;
    }

    private void Attach(Collider c, RigidBody? owner)
    {
        c.owner = owner;
        owner?.colliders.Add(c);
        c.builtVersion = c.version;
        c.boxDirty = true;
        if (c.isTrigger) return;

        var box = c.ComputeWorldBox();
        var size = Vector3.Max(box.half * 2f, new Vector3(1e-4f));
        var rotation = c.transform.rotation;
        var boxShape = new BoxShape(size.X, size.Y, size.Z);
        if (owner == null)
        {
            var jb = world.CreateRigidBody();
            jb.MotionType = MotionType.Static;
            jb.Position = ToJ(box.center);
            jb.Orientation = ToJ(rotation);
            jb.AddShape(boxShape);
            jb.Friction = c.friction;
            jb.Restitution = c.bounciness;
            jb.Tag = c;
            c.shape = boxShape;
            c.shapeBody = jb;
            c.staticShapeBody = true;
            return;
        }

        var ownerT = owner.transform;
        var inv = Quaternion.Inverse(ownerT.rotation);
        var offset = Vector3.Transform(box.center - ownerT.position, inv);
        var localRotation = inv * rotation;
        RigidBodyShape shape = boxShape;
        bool turned = MathF.Abs(MathF.Abs(localRotation.W) - 1f) > 1e-6f;
        if (offset.LengthSquared() > 1e-12f || turned)
            shape = new TransformedShape(boxShape, ToJ(offset), JMatrix.CreateFromQuaternion(ToJ(localRotation)));
        owner.jbody!.AddShape(shape, MassInertiaUpdateMode.Preserve); // bodies are built before their colliders
        owner.massDirty = true;
        c.shape = shape;
        c.shapeBody = owner.jbody;
        c.staticShapeBody = false;
    }

    private void Detach(Collider c)
    {
        if (c.shape != null && c.shapeBody != null && c.shapeBody.IsValid)
        {
            if (c.staticShapeBody) world.Remove(c.shapeBody);
            else if (c.shape.RigidBody == c.shapeBody) c.shapeBody.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
        }
        if (c.owner != null) { c.owner.colliders.Remove(c); c.owner.massDirty = true; }
        c.owner = null;
        c.shape = null;
        c.shapeBody = null;
        c.staticShapeBody = false;
        c.builtVersion = -1;
        c.boxDirty = true;
    }

    // ----- stepping -----
    public void Step(float dt)
    {
        EnsureBuilt();
        bool any = stepRequested;
        stepRequested = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jbody!; // built by EnsureBuilt before any step
            var t = rb.transform;
            if (t.localPosition != rb.syncedLocalPosition || t.localRotation != rb.syncedLocalRotation)
            {
                // Moved by code since the last step: the body follows.
                jb.Position = ToJ(t.position);
                jb.Orientation = ToJ(t.rotation);
                rb.syncedLocalPosition = t.localPosition;
                rb.syncedLocalRotation = t.localRotation;
                MarkMoved(rb);
                if (jb.MotionType != MotionType.Static) { jb.SetActivationState(true); rb.wakeRequested = true; }
                any = true;
            }
            if (rb.hasPending) { ApplyPending(rb, dt); rb.wakeRequested = true; any = true; }
            SetDamping(rb, jb, dt);
            rb.activeBeforeStep = jb.IsActive;
            any |= rb.activeBeforeStep;
        }
        if (!any) { StepsSkipped++; return; }

        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        SolverTicks += System.Diagnostics.Stopwatch.GetTimestamp() - began;
        StepsSimulated++;

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jbody!; // built by EnsureBuilt before any step
            bool active = jb.IsActive;
            if (rb.wakeRequested)
            {
                // Jitter drops a wake-up that lands on the very step it puts the island to sleep; ask again.
                if (!active && jb.MotionType == MotionType.Dynamic) { jb.SetActivationState(true); stepRequested = true; }
                else rb.wakeRequested = false;
            }
            if (!active && !rb.activeBeforeStep) continue;
            if (active && jb.MotionType == MotionType.Dynamic) CapSpin(rb, jb);
            var t = rb.transform;
            t.position = ToVector(jb.Position);
            t.rotation = ToQuaternion(jb.Orientation);
            rb.syncedLocalPosition = t.localPosition;
            rb.syncedLocalRotation = t.localRotation;
            MarkMoved(rb);
            if (active && jb.MotionType == MotionType.Dynamic) TrackRest(rb, jb, dt);
        }
    }

    /// <summary>
    /// Puts a body to sleep once its velocities after the step stayed below its threshold for its sleep
    /// time. Drag is applied by writing the velocities after every step, and that write restarts Jitter's
    /// own rest timer: a die lying still (speed 0.000) stayed awake for seconds, often up to the next
    /// throw, and every such step ran the solver and the trigger tests.
    /// </summary>
    private static void TrackRest(RigidBody rb, JBody jb, float dt)
    {
        float limit = rb.sleepThreshold;
        if (jb.Velocity.Length() < limit && jb.AngularVelocity.Length() < limit)
        {
            rb.restTime += dt;
            if (rb.restTime < rb.sleepTime) return;
            jb.SetActivationState(false);
        }
        rb.restTime = 0f;
    }

    private void MarkMoved(RigidBody rb)
    {
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++) list[i].boxDirty = true;
        overlapVersion++;
    }

    private static void ApplyPending(RigidBody rb, float dt)
    {
        var jb = rb.jbody!; // only stepped bodies have pending forces applied
        if (jb.MotionType != MotionType.Dynamic) { rb.ClearPending(); return; }
        float invMass = 1f / rb.mass;
        var v = ToVector(jb.Velocity) + (rb.pendingForce * dt + rb.pendingImpulse) * invMass;
        var angularMomentum = rb.pendingTorque * dt + rb.pendingAngularImpulse;
        var w = ToVector(jb.AngularVelocity) + InverseInertiaWorld(jb, angularMomentum)
                + rb.pendingAngularVelocityRate * dt + rb.pendingAngularVelocityChange;
        w = Cap(w, rb.maxAngularVelocity);
        rb.ClearPending();
        jb.SetActivationState(true);
        jb.Velocity = ToJ(v);
        jb.AngularVelocity = ToJ(w);
    }

    /// <summary>
    /// Drag as Jitter's per-step damping (velocity divided by 1 + drag · dt each step), so the solver's own
    /// sleep bookkeeping is left alone: writing velocities every step would keep a resting body awake.
    /// </summary>
    private static void SetDamping(RigidBody rb, JBody jb, float dt)
    {
        float linear = Math.Clamp(rb.drag * dt / (1f + rb.drag * dt), 0f, 1f);
        float angular = Math.Clamp(rb.angularDrag * dt / (1f + rb.angularDrag * dt), 0f, 1f);
        if (linear == rb.appliedDamping.linear && angular == rb.appliedDamping.angular) return;
        jb.Damping = (linear, angular);
        rb.appliedDamping = (linear, angular);
    }

    private static void CapSpin(RigidBody rb, JBody jb)
    {
        var w = ToVector(jb.AngularVelocity);
        var capped = Cap(w, rb.maxAngularVelocity);
        if (capped != w) jb.AngularVelocity = ToJ(capped);
    }

    private static Vector3 Cap(Vector3 w, float max)
    {
        float len2 = w.LengthSquared();
        return len2 > max * max && len2 > 0f ? w * (max / MathF.Sqrt(len2)) : w;
    }

    /// <summary>Angular velocity change from an angular impulse: the inverse inertia turned into world axes.</summary>
    private static Vector3 InverseInertiaWorld(JBody jb, Vector3 impulse)
    {
        if (impulse == Vector3.Zero) return Vector3.Zero;
        var q = ToQuaternion(jb.Orientation);
        var local = Vector3.Transform(impulse, Quaternion.Conjugate(q));
        var m = jb.InverseInertia;
        var wl = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(wl, q);
    }

    /// <summary>Jitter keeps bodies and contacts in unmanaged buffers: they are freed here, not by the collector.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        world.Dispose();
    }

    public bool IsDisposed { get; private set; }

    public void Clear()
    {
        world.Clear();
        foreach (var rb in bodies) { rb.jbody = null; rb.massDirty = true; rb.colliders.Clear(); }
        foreach (var c in colliders) { c.owner = null; c.shape = null; c.shapeBody = null; c.builtVersion = -1; c.boxDirty = true; }
        movingColliders.Clear();
        staticColliders.Clear();
        triggers.Clear();
        MarkDirty();
    }

    // ----- conversions -----
    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
}
