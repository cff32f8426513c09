using System.Numerics;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

// The online throw request and what the reader needs to know about the die's motion.
public sealed partial class Dice
{
    /// <summary>Online throw request: only the client whose seat is in turn asks every client to throw.</summary>
    public int ViewId => NetworkViews.ViewIdOf(this);

    private void RotateDiceRequestOnline()
    {
        if (OnlineMatch.LocalSeatInTurn(GameManager.Instance!)) RotateDiceOnline_RPC();
    }

    /// <summary>
    /// The die has moved since the last throw request. The reader may watch a copy driven by the other
    /// client's stream, which still shows the old resting face until the throw's motion arrives; that face
    /// must not be read.
    /// </summary>
    public bool hasMovedThisThrow;

    private (Vector3 position, Quaternion rotation) poseAtThrow;

    private void OnThrowRequestedOnline()
    {
        if (statusDice != StatusDice.Start) return;
        hasMovedThisThrow = false;
        // A release of the last throw that came after its value was already taken must not release this one.
        isRollDone = false;
        poseAtThrow = WatchedPose();
    }

    /// <summary>
    /// The die's speed as its owner sees it: on a client that only watches the die, the streamed
    /// velocity (the local copy is eased towards the owner's and its own physics does not count).
    /// </summary>
    public float SpeedOnline()
    {
        var sync = GetComponent<NetworkRigidbody>();
        var view = GetComponent<FourCorners.Engine.Network.NetworkView>();
        if (sync != null && view != null && !view.IsMine) return sync.velocityReceived.Length();
        return rigidBody != null ? rigidBody.velocity.Length() : 0f;
    }

    /// <summary>The latest pose of the die as its owner reported it (the local pose on the owner).</summary>
    private (Vector3, Quaternion) WatchedPose()
    {
        var smoothing = GetComponent<NetworkSmoothing>();
        var view = GetComponent<FourCorners.Engine.Network.NetworkView>();
        if (smoothing != null && view != null && !view.IsMine) return (smoothing.realPos, smoothing.realRot);
        return (transform.position, transform.rotation);
    }

    /// <summary>Notes whether the die has moved since the throw request: by its speed, or (when updates are sparse) by a new pose.</summary>
    public void TrackMotionOnline(float minSpeed)
    {
        if (hasMovedThisThrow) return;
        if (SpeedOnline() >= minSpeed) { hasMovedThisThrow = true; return; }
        var (p, q) = WatchedPose();
        if (Vector3.Distance(p, poseAtThrow.position) > 0.05f || MathF.Abs(Quaternion.Dot(q, poseAtThrow.rotation)) < 0.999f) hasMovedThisThrow = true;
    }
}
