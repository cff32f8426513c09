using System.Numerics;
using Jitter2.Dynamics;
using static FourCorners.Engine.JitterConvert;
using JBody = Jitter2.Dynamics.RigidBody;

namespace FourCorners.Engine;

/// <summary>
/// What the engine adds to Jitter's motion of a body: forces and impulses asked for between steps, drag as
/// damping, the spin limit, and the engine's own rest timer that puts a still body to sleep.
/// </summary>
internal static class BodyMotion
{
    /// <summary>The forces, impulses and velocity changes asked for since the last step, applied at once.</summary>
    internal static void ApplyPending(RigidBody rb, float dt)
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
    internal static void SetDamping(RigidBody rb, JBody jb, float dt)
    {
        float linear = Math.Clamp(rb.drag * dt / (1f + rb.drag * dt), 0f, 1f);
        float angular = Math.Clamp(rb.angularDrag * dt / (1f + rb.angularDrag * dt), 0f, 1f);
        if (linear == rb.appliedDamping.linear && angular == rb.appliedDamping.angular) return;
        jb.Damping = (linear, angular);
        rb.appliedDamping = (linear, angular);
    }

    internal static void CapSpin(RigidBody rb, JBody jb)
    {
        var w = ToVector(jb.AngularVelocity);
        var capped = Cap(w, rb.maxAngularVelocity);
        if (capped != w) jb.AngularVelocity = ToJ(capped);
    }

    /// <summary>
    /// Puts a body to sleep once its velocities after the step stayed below its threshold for its sleep
    /// time. Drag is applied by writing the velocities after every step, and that write restarts Jitter's
    /// own rest timer: a die lying still (speed 0.000) stayed awake for seconds, often up to the next
    /// throw, and every such step ran the solver and the trigger tests.
    /// </summary>
    internal static void TrackRest(RigidBody rb, JBody jb, float dt)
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
}
