/*
 * Makes a remote copy of an object follow its owner. OnSerializeNetworkView stores the received
 * pose in realPos, realRot and realScale; FixedUpdate first moves the transform towards them, then
 * measures how long each target stood unchanged, which sets the easing of later steps. Start takes
 * the object's own pose as the first target and disables the component outside an online room. The
 * owner does no easing: it sends its pose and keeps the client's rates set.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// Streams an object's position, rotation and scale from its owner and, on the other clients, eases
/// the local copy towards the latest received values, snapping when it is too far off. The easing
/// speed follows how often data arrives (the interval between new positions, capped by the ping).
/// </summary>
public sealed class NetworkSmoothing : Behaviour, INetworkObservable
{
    public Vector3 realPos;
    public Quaternion realRot = Quaternion.Identity;
    /// <summary>
    /// Starts as the zero quaternion, not identity, so the first step on a remote copy counts as a
    /// rotation change.
    /// </summary>
    public Quaternion lastRot;
    public Vector3 realScale;
    public Vector3 lastPos;
    public TypeSyncPosition typeSyncPosition = TypeSyncPosition.Lerp;
    public TypeSyncRotation typeSyncRotation = TypeSyncRotation.Lerp;
    public bool isSyncPosition = true;
    public bool isSyncRotation = true;
    public bool isSyncScale;
    public bool isLocalPosition;
    public float speedLerpPosition, speedLerpRotation, speedLerpScale;
    /// <summary>
    /// Seconds realPos has stood unchanged; at its next change this becomes timeLerpPos2, the
    /// interval the easing uses.
    /// </summary>
    public float timeLerpPos;
    public float timeLerpPos2;
    public float timeLerpRot, timeLerpRot2;
    public bool isTeleport;
    public float teleportDistance = 1f;
    public bool isRotationEasedWithPosition;
    public float t;
    public int countSyncPosition, countSyncRotation;
    public float max;

    private NetworkView? view;

    private INetworkClient? Client => NetworkClientLocator.Get(engine);

    private bool Owns => view != null && view.IsMine;

    private Vector3 Position
    {
        get => isLocalPosition ? transform.localPosition : transform.position;
        set { if (isLocalPosition) transform.localPosition = value; else transform.position = value; }
    }

    protected override void Start()
    {
        view = GetComponent<NetworkView>();
        var client = Client;
        SetRates(client!);
        // Replaces any value given to the field before Start.
        teleportDistance = 10f;
        // Without this the copy would ease towards the origin until the first update arrived.
        realPos = Position;
        realRot = transform.rotation;
        if (isSyncScale) realScale = transform.localScale;
        if (client == null || client.OfflineMode || !client.InRoom) enabled = false;
    }

    private static void SetRates(INetworkClient client)
    {
        if (client == null) return;
        var manager = OnlineMatchManager.Instance;
        client.SendRate = manager != null ? manager.sendRate : 100;
        client.SerializationRate = manager != null ? manager.serializationRate : 50;
    }

    protected override void FixedUpdate()
    {
        var client = Client;
        // Comes before the ownership check because the owner, which does the sending, needs the
        // rates as well.
        SetRates(client!);
        if (Owns) return;
        float step = Time.fixedDeltaTime;

        // Carries out a snap decided at the end of an earlier step. Local positions are never
        // snapped, only eased.
        if (isTeleport)
        {
            if (!isLocalPosition) transform.position = realPos;
            isTeleport = false;
        }

        if (isSyncPosition)
        {
            float amount = SyncMath.EasingAmount(timeLerpPos2, step, ref countSyncPosition, out var tp);
            // With no interval measured yet, t keeps its previous value.
            if (timeLerpPos2 != 0f) t = tp;
            speedLerpPosition = amount;
            Position = typeSyncPosition == TypeSyncPosition.Lerp
                ? Position + (realPos - Position) * SyncMath.Clamp01(amount)
                : SyncMath.MoveTowards(Position, realPos, amount);
            // With isSyncRotation also on, the object turns twice in this step, here by the
            // position's amount and below by the rotation's own.
            if (isRotationEasedWithPosition) Turn(amount);
        }

        if (isSyncRotation)
        {
            float amount = SyncMath.EasingAmount(timeLerpRot2, step, ref countSyncRotation, out var tr);
            if (timeLerpRot2 != 0f) t = tr;
            speedLerpRotation = amount;
            Turn(amount);
        }

        if (isSyncScale)
        {
            speedLerpScale = 1f;
            transform.localScale = realScale;
        }

        float pingSeconds = (client?.Ping ?? 0) / 1000f;
        if (isSyncPosition)
        {
            if (lastPos != realPos)
            {
                // Measured after this step's easing, so only the distance still left counts; the
                // snap itself waits for the next step.
                if (!isLocalPosition && Vector3.Distance(realPos, transform.position) > teleportDistance) isTeleport = true;
                // With steps of 0.02 s, a position that stood for 5 steps gives 0.1 s; a ping of
                // 60 ms then caps it at 0.06 s. When positions change on consecutive steps the
                // timer is still 0 and the earlier interval is kept.
                if (timeLerpPos != 0f) timeLerpPos2 = timeLerpPos;
                max = pingSeconds;
                if (timeLerpPos2 > max) timeLerpPos2 = max;
                timeLerpPos = 0f;
                lastPos = realPos;
            }
            else
            {
                timeLerpPos += step;
                countSyncPosition = 0;
            }
        }

        if (isSyncRotation)
        {
            // Same timing as for the position, kept apart because an object may move without
            // turning.
            if (lastRot != realRot)
            {
                if (timeLerpRot != 0f) timeLerpRot2 = timeLerpRot;
                max = pingSeconds;
                if (timeLerpRot2 > max) timeLerpRot2 = max;
                timeLerpRot = 0f;
                lastRot = realRot;
            }
            else
            {
                timeLerpRot += step;
                countSyncRotation = 0;
            }
        }
    }

    private void Turn(float amount)
    {
        // Slerp takes the amount as a fraction, clamped to 0 to 1; the other mode passes it on
        // unclamped as the size of the step.
        transform.rotation = typeSyncRotation == TypeSyncRotation.Lerp
            ? Quaternion.Slerp(transform.rotation, realRot, SyncMath.Clamp01(amount))
            : SyncMath.RotateTowards(transform.rotation, realRot, amount);
    }

    public void OnSerializeNetworkView(NetworkStream stream)
    {
        if (stream.IsWriting)
        {
            if (!Owns) return;
            // The values carry no tags, so the three sync flags must match on both ends, and
            // isLocalPosition too, or a local position would be applied as a world one.
            if (isSyncPosition) stream.Write(Position);
            if (isSyncRotation) stream.Write(transform.rotation);
            if (isSyncScale) stream.Write(transform.localScale);
            return;
        }
        if (Owns) return;
        // Read into locals and keep the old state when the update does not fit.
        Vector3 p = default, s = default;
        Quaternion r = Quaternion.Identity;
        if (isSyncPosition) p = stream.ReadVector3();
        if (isSyncRotation) r = stream.ReadQuaternion();
        if (isSyncScale) s = stream.ReadVector3();
        if (stream.Failed) return;
        if (isSyncPosition) { realPos = p; countSyncPosition = 0; }
        if (isSyncRotation) { realRot = r; countSyncRotation = 0; }
        if (isSyncScale) realScale = s;
    }
}
