using System.Reflection;

namespace FourCorners.Engine;

/// <summary>
/// The trigger volumes' reports: every collider overlapping each trigger, box against box, told to the
/// behaviours on the trigger's object that handle OnTriggerStay. The overlaps are found again only when
/// something moved, was built or changed its listeners since the last dispatch.
/// </summary>
internal sealed class TriggerStays
{
    private readonly PhysicsWorld world;
    private readonly PhysicsBuilder built;
    private readonly List<(Collider trigger, Collider other)> stays = new();
    private readonly Dictionary<Type, bool> listensToStays = new();
    private long overlapVersion;
    private long staysVersion = -1;

    internal TriggerStays(PhysicsWorld world, PhysicsBuilder built)
    {
        this.world = world;
        this.built = built;
    }

    /// <summary>Every (trigger, collider) pair found overlapping at the last dispatch, in dispatch order.</summary>
    internal IReadOnlyList<(Collider trigger, Collider other)> Current => stays;

    /// <summary>A collider moved, or the world was built again: the overlaps are found afresh at the next dispatch.</summary>
    internal void Invalidate() => overlapVersion++;

    /// <summary>
    /// Reports, once per call, every collider overlapping each trigger volume to the behaviours on the
    /// trigger's object. A pair needs at least one side on a body (two static colliders never report),
    /// and colliders of the same body do not report each other.
    /// </summary>
    internal void Dispatch()
    {
        var triggers = built.Triggers;
        if (triggers.Count == 0) return;
        if (staysVersion != overlapVersion || ListenersChanged(triggers)) FindStays(triggers);
        for (int i = 0; i < stays.Count; i++)
        {
            var (trigger, other) = stays[i];
            if (trigger.world != world || other.world != world || !trigger.isActiveAndEnabled) continue;
            var listeners = trigger.listeners;
            for (int k = 0; k < listeners.Count; k++)
            {
                var b = listeners[k];
                if (b.started && b.isActiveAndEnabled && other.world == world) b.CallOnTriggerStay(other);
            }
        }
    }

    private static bool ListenersChanged(List<Collider> triggers)
    {
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].gameObject.Components.Count != triggers[i].listenerComponentCount) return true;
        return false;
    }

    private void FindStays(List<Collider> triggers)
    {
        stays.Clear();
        staysVersion = overlapVersion;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (!RefreshListeners(trigger)) continue;
            ref readonly var tb = ref trigger.WorldBox;
            Collect(trigger, tb, built.Moving);
            if (trigger.owner != null) Collect(trigger, tb, built.Static);
        }
    }

    private void Collect(Collider trigger, in OrientedBox tb, List<Collider> candidates)
    {
        for (int j = 0; j < candidates.Count; j++)
        {
            var other = candidates[j];
            if (other == trigger || other.owner == trigger.owner) continue;
            if (OrientedBox.Overlap(tb, other.WorldBox)) stays.Add((trigger, other));
        }
    }

    /// <summary>Keeps the list of behaviours on the trigger's object that handle trigger stays.</summary>
    private bool RefreshListeners(Collider trigger)
    {
        var comps = trigger.gameObject.Components;
        if (comps.Count != trigger.listenerComponentCount)
        {
            trigger.listeners.Clear();
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && !b.isDestroyed && ListensToStays(b.GetType())) trigger.listeners.Add(b);
            trigger.listenerComponentCount = comps.Count;
        }
        return trigger.listeners.Count > 0;
    }

    private bool ListensToStays(Type type)
    {
        if (listensToStays.TryGetValue(type, out var yes)) return yes;
        var method = type.GetMethod("OnTriggerStay", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, new[] { typeof(Collider) }, null);
        yes = method != null && method.DeclaringType != typeof(Behaviour);
        listensToStays[type] = yes;
        return yes;
    }
}
