using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static FourCorners.Engine.JitterConvert;

namespace FourCorners.Engine;

/// <summary>
/// Makes Jitter bodies and shapes for the bodies and colliders registered in a world: a body per rigid
/// body, each solid collider a box shape on the nearest body on its object or above it (or a static body
/// of its own), and sorts the colliders into moving, static and trigger lists for the trigger tests.
/// </summary>
internal sealed class PhysicsBuilder
{
    private readonly World world;
    private readonly List<RigidBody> bodies;
    private readonly List<Collider> colliders;

    internal PhysicsBuilder(World world, List<RigidBody> bodies, List<Collider> colliders)
    {
        this.world = world;
        this.bodies = bodies;
        this.colliders = colliders;
        ShrinkPairSet(world);
    }

    /// <summary>Colliders on a body, colliders without one, and trigger volumes, as of the last build.</summary>
    internal List<Collider> Moving { get; } = new();
    internal List<Collider> Static { get; } = new();
    internal List<Collider> Triggers { get; } = new();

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

    /// <summary>Creates the Jitter bodies and shapes for everything registered or changed since the last build.</summary>
    internal void Build()
    {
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

        Moving.Clear();
        Static.Clear();
        Triggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            (c.owner != null ? Moving : Static).Add(c);
            if (c.isTrigger) Triggers.Add(c);
        }
    }

    /// <summary>Forgets the sorted lists (the world was cleared); the next build makes them again.</summary>
    internal void ClearLists()
    {
        Moving.Clear();
        Static.Clear();
        Triggers.Clear();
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

    /// <summary>Takes the collider's shape off its body (or removes its static body) and forgets its owner.</summary>
    internal void Detach(Collider c)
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
}
