/*
 * Keeps a body's velocities in step between clients: the owner writes them to the stream, a client
 * that does not own the object stores what it reads, and FixedUpdate puts the stored values on its
 * body. Reading never touches the body itself.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>Streams a rigid body's linear and angular velocity from its owner and imposes them elsewhere.</summary>
public sealed class NetworkRigidbody : Behaviour, INetworkObservable
{
    public bool m_SynchronizeVelocity = true;
    public bool m_SynchronizeAngularVelocity = true;
    public RigidBody? m_Body;
    public Vector3 velocityReceived;
    public Vector3 angularVelocityReceived;
    public float speedLerp1 = 1f;

    private NetworkView? view;

    /// <summary>
    /// False without a view too, so such an object sends nothing and follows the received values.
    /// </summary>
    private bool Owns => view != null && view.IsMine;

    protected override void Start()
    {
        m_Body = GetComponent<RigidBody>();
        view = GetComponent<NetworkView>();
    }

    protected override void FixedUpdate()
    {
        if (Owns || m_Body == null) return;
        speedLerp1 = 1f;
        var v = m_Body.velocity;
        // At factor 1 the received value is taken whole: from 2 towards 5 gives 2 + 3 * 1 = 5. It
        // starts at zero, so the body is held at zero velocity until an update arrives.
        m_Body.velocity = v + (velocityReceived - v) * SyncMath.Clamp01(speedLerp1);
        var w = m_Body.angularVelocity;
        m_Body.angularVelocity = w + (angularVelocityReceived - w) * SyncMath.Clamp01(speedLerp1);
    }

    public void OnSerializeNetworkView(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            if (!Owns || m_Body == null) return;
            // The reader takes the values in this order, so both flags must match on all clients.
            if (m_SynchronizeVelocity) stream.Write(m_Body.velocity);
            if (m_SynchronizeAngularVelocity) stream.Write(m_Body.angularVelocity);
            return;
        }
        if (Owns) return;
        Vector3 v = default, w = default;
        if (m_SynchronizeVelocity) v = stream.ReadVector3();
        if (m_SynchronizeAngularVelocity) w = stream.ReadVector3();
        if (stream.Failed) return;
        if (m_SynchronizeVelocity) velocityReceived = v;
        if (m_SynchronizeAngularVelocity) angularVelocityReceived = w;
    }
}
