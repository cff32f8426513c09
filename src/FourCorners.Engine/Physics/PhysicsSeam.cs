namespace FourCorners.Engine;

/// <summary>The physics world an engine steps in its fixed step.</summary>
public interface IPhysicsWorld
{
    /// <summary>Advances the simulation by one fixed step.</summary>
    void Step(float dt);

    /// <summary>Calls OnTriggerStay once for every collider that stays inside each trigger volume.</summary>
    void DispatchTriggerStays();

    /// <summary>Forgets every body (scene change).</summary>
    void Clear();
}

/// <summary>Base of every collider component; trigger volumes report the colliders inside them.</summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>A trigger takes no part in collisions; it reports the colliders that stay inside it.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    /// <summary>Friction coefficient of the surface (a body takes the value of its first solid collider).</summary>
    public float friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); Changed(); }
    }

    /// <summary>Restitution 0 (no bounce) to 1.</summary>
    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); Changed(); }
    }

    /// <summary>The body this collider moves with (on its object or a parent); null for a static collider.</summary>
    public RigidBody? attachedRigidbody => world != null ? owner : PhysicsBuilder.FindOwner(this);

    // Book-keeping of the world this collider is registered in.
    internal PhysicsWorld? world;
    internal RigidBody? owner;
    internal int builtVersion = -1;
    internal int version;
    internal Jitter2.Collision.Shapes.RigidBodyShape? shape;
    internal Jitter2.Dynamics.RigidBody? shapeBody;
    internal bool staticShapeBody;
    internal OrientedBox box;
    internal bool boxDirty = true;
    internal int listenerComponentCount = -1;
    internal readonly List<Behaviour> listeners = new();

    /// <summary>The collider's box in world space (centre, axes, half extents).</summary>
    internal abstract OrientedBox ComputeWorldBox();

    internal ref readonly OrientedBox WorldBox
    {
        get
        {
            if (boxDirty) { box = ComputeWorldBox(); boxDirty = false; }
            return ref box;
        }
    }

    /// <summary>Geometry or material changed: the world rebuilds this collider before its next step.</summary>
    protected void Changed()
    {
        version++;
        boxDirty = true;
        world?.MarkDirty();
    }

    protected override void OnEnable() => PhysicsWorld.Of(engine).Add(this);
    protected override void OnDisable() => world?.Remove(this);
    internal override void OnRemoved() => world?.Remove(this);
}
