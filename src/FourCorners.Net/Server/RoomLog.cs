namespace FourCorners.Net.Server;

/// <summary>
/// A room's spawns and buffered calls in arrival order: replayed to a client that joins or comes back,
/// so it sees the room as the others do. Guarded by its room's lock.
/// </summary>
internal sealed class RoomLog
{
    private readonly List<Entry> entries = new();

    private sealed record Entry(bool IsSpawn, int ViewId, int SenderActor, byte[] Packet);

    /// <summary>Calls kept for late joiners (spawns are not counted: objects have their own limit).</summary>
    public int BufferedCalls { get; private set; }

    /// <summary>The kept messages, in the order they happened.</summary>
    public IEnumerable<byte[]> Packets
    {
        get { foreach (var e in entries) yield return e.Packet; }
    }

    public void AddSpawn(int viewId, int senderActor, byte[] packet) => entries.Add(new Entry(true, viewId, senderActor, packet));

    public void AddCall(int viewId, int senderActor, byte[] packet)
    {
        entries.Add(new Entry(false, viewId, senderActor, packet));
        BufferedCalls++;
    }

    /// <summary>An object went: its spawn and every call to it.</summary>
    public void RemoveView(int viewId)
    {
        entries.RemoveAll(e => e.ViewId == viewId);
        Recount();
    }

    /// <summary>An actor left for good: the spawns of its objects (<paramref name="goneViews"/>), every call it sent and every call to them.</summary>
    public void RemoveActor(int actor, HashSet<int> goneViews)
    {
        entries.RemoveAll(e => e.IsSpawn ? goneViews.Contains(e.ViewId) : e.SenderActor == actor || goneViews.Contains(e.ViewId));
        Recount();
    }

    private void Recount() => BufferedCalls = entries.Count(e => !e.IsSpawn);
}
