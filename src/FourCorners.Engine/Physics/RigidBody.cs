using System.Numerics;

namespace FourCorners.Engine;

/// <summary>
/// A rigid body simulated by the engine's physics world. Its shape is the solid colliders on its object
/// and on children without a body of their own. After each step the body's pose is written to the
/// object's transform; a transform moved by code teleports the body before the next step.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _sleepThreshold = 0.1f;
    private float _sleepTime = 0.5f;
    private Vector3 _velocity, _angularVelocity;

    /// <summary>Mass in kilograms (positive).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = value > 0f && float.IsFinite(value) ? value : _mass;
            massDirty = true;
            world?.MarkDirty();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (jbody != null) jbody.AffectedByGravity = value; world?.RequestStep(); }
    }

    /// <summary>A kinematic body is moved by code only; forces and collisions do not move it.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (jbody != null) jbody.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
            world?.RequestStep();
        }
    }

    /// <summary>Linear drag per second: velocity is divided by (1 + drag · dt) every step.</summary>
    public float drag { get; set; }

    /// <summary>Angular drag per second, like <see cref="drag"/>.</summary>
    public float angularDrag { get; set; } = 0.05f;

    /// <summary>Cap on the angular speed in radians per second.</summary>
    public float maxAngularVelocity { get; set; } = 50f;

    /// <summary>Below this linear and angular speed for <see cref="sleepTime"/> seconds the body falls asleep.</summary>
    public float sleepThreshold
    {
        get => _sleepThreshold;
        set { _sleepThreshold = Math.Max(0f, value); if (jbody != null) jbody.DeactivationThreshold = (_sleepThreshold, _sleepThreshold); }
    }

    public float sleepTime
    {
        get => _sleepTime;
        set { _sleepTime = Math.Max(0f, value); if (jbody != null) jbody.DeactivationTime = TimeSpan.FromSeconds(_sleepTime); }
    }

    /// <summary>Sweeps fast motion against other shapes so a quick body cannot sink into or pass them.</summary>
    public bool continuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (jbody != null) jbody.EnableCcd = value; }
    }
    private bool _ccd;

    /// <summary>Linear velocity in world space, units per second.</summary>
    public Vector3 velocity
    {
        get { world?.EnsureBuilt(); return jbody != null ? JitterConvert.ToVector(jbody.Velocity) : _velocity; }
        set
        {
            if (!IsFinite(value)) return;
            world?.EnsureBuilt();
            if (jbody != null) { jbody.Velocity = JitterConvert.ToJ(value); Wake(); }
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 angularVelocity
    {
        get { world?.EnsureBuilt(); return jbody != null ? JitterConvert.ToVector(jbody.AngularVelocity) : _angularVelocity; }
        set
        {
            if (!IsFinite(value)) return;
            world?.EnsureBuilt();
            if (jbody != null) { jbody.AngularVelocity = JitterConvert.ToJ(value); Wake(); }
            else _angularVelocity = value;
        }
    }

    /// <summary>World position of the body (the object's position).</summary>
    public Vector3 position => jbody != null ? JitterConvert.ToVector(jbody.Position) : transform.position;

    public Quaternion rotation => jbody != null ? JitterConvert.ToQuaternion(jbody.Orientation) : transform.rotation;

    /// <summary>Adds a force; <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * _mass; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingImpulse += force * _mass; break;
        }
        hasPending = true;
        world?.RequestStep();
    }

    /// <summary>Adds a torque; <see cref="ForceMode.Impulse"/> is an angular impulse applied at the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            // Acceleration-style modes ignore the inertia: they change the angular velocity directly.
            case ForceMode.Acceleration: pendingAngularVelocityRate += torque; break;
            case ForceMode.VelocityChange: pendingAngularVelocityChange += torque; break;
        }
        hasPending = true;
        world?.RequestStep();
    }

    public bool IsSleeping() => jbody != null && !jbody.IsActive && !hasPending;

    public void Sleep()
    {
        world?.EnsureBuilt();
        jbody?.SetActivationState(false);
    }

    public void WakeUp() => Wake();

    private void Wake()
    {
        jbody?.SetActivationState(true);
        wakeRequested = jbody != null;
        world?.RequestStep();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnEnable() => PhysicsWorld.Of(engine).Add(this);
    protected override void OnDisable() => world?.Remove(this);
    internal override void OnRemoved() => world?.Remove(this);

    // ----- world book-keeping -----
    internal PhysicsWorld? world;
    internal Jitter2.Dynamics.RigidBody? jbody;
    internal bool massDirty = true;
    internal readonly List<Collider> colliders = new();
    internal Vector3 syncedLocalPosition;
    internal Quaternion syncedLocalRotation;
    internal Vector3 pendingForce, pendingImpulse, pendingTorque, pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityRate, pendingAngularVelocityChange;
    internal bool hasPending;
    internal bool activeBeforeStep;
    internal (float linear, float angular) appliedDamping;
    /// <summary>Code asked this body to move; cleared once the world sees it awake.</summary>
    internal bool wakeRequested;
    /// <summary>Seconds the body has been below its sleep threshold while awake.</summary>
    internal float restTime;

    /// <summary>Keeps the motion of a body leaving the world, so it goes on when it comes back.</summary>
    internal void RememberMotion(Vector3 v, Vector3 w) { _velocity = v; _angularVelocity = w; }

    /// <summary>Initial velocities set before the body joined the world.</summary>
    internal Vector3 initialVelocity => _velocity;
    internal Vector3 initialAngularVelocity => _angularVelocity;

    internal void ClearPending()
    {
        pendingForce = pendingImpulse = pendingTorque = pendingAngularImpulse = Vector3.Zero;
        pendingAngularVelocityRate = pendingAngularVelocityChange = Vector3.Zero;
        hasPending = false;
    }
}
