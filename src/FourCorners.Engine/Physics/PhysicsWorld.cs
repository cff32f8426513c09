using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using static FourCorners.Engine.JitterConvert;

namespace FourCorners.Engine;

/// <summary>
/// The engine's rigid-body world, on Jitter2. Bodies and colliders register themselves when enabled; the
/// world builds its Jitter bodies lazily before the next step (so components may be added in any order).
/// A step where every body sleeps and nothing asks for motion is skipped. Trigger volumes are tested
/// apart (<see cref="TriggerStays"/>), box against box, and take no part in collisions.
/// </summary>
public sealed class PhysicsWorld : IPhysicsWorld, IDisposable
{
    private readonly World world;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly PhysicsBuilder builder;
    private readonly TriggerStays triggerStays;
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
        builder = new PhysicsBuilder(world, bodies, colliders);
        triggerStays = new TriggerStays(this, builder);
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

    /// <summary>Every (trigger, collider) pair found overlapping at the last dispatch, in dispatch order.</summary>
    internal IReadOnlyList<(Collider trigger, Collider other)> CurrentStays => triggerStays.Current;

    internal void MarkDirty() { dirty = true; stepRequested = true; triggerStays.Invalidate(); }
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
        builder.Detach(c);
        colliders.Remove(c);
        c.world = null;
        MarkDirty();
    }

    /// <summary>Creates the Jitter bodies and shapes for everything registered since the last build.</summary>
    internal void EnsureBuilt()
    {
        if (!dirty) return;
        dirty = false;
        stepRequested = true;
        triggerStays.Invalidate();
        builder.Build();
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
            if (rb.hasPending) { BodyMotion.ApplyPending(rb, dt); rb.wakeRequested = true; any = true; }
            BodyMotion.SetDamping(rb, jb, dt);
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
            if (active && jb.MotionType == MotionType.Dynamic) BodyMotion.CapSpin(rb, jb);
            var t = rb.transform;
            t.position = ToVector(jb.Position);
            t.rotation = ToQuaternion(jb.Orientation);
            rb.syncedLocalPosition = t.localPosition;
            rb.syncedLocalRotation = t.localRotation;
            MarkMoved(rb);
            if (active && jb.MotionType == MotionType.Dynamic) BodyMotion.TrackRest(rb, jb, dt);
        }
    }

    private void MarkMoved(RigidBody rb)
    {
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++) list[i].boxDirty = true;
        triggerStays.Invalidate();
    }

    /// <summary>
    /// Reports, once per call, every collider overlapping each trigger volume to the behaviours on the
    /// trigger's object (see <see cref="TriggerStays"/>).
    /// </summary>
    public void DispatchTriggerStays()
    {
        EnsureBuilt();
        triggerStays.Dispatch();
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
        builder.ClearLists();
        MarkDirty();
    }
}
