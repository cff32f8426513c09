namespace FourCorners.Engine;

/// <summary>
/// The engine's pictures that are painted by code on first use (<see cref="Texture.Painted"/>) and not yet
/// painted. A window host takes them as soon as a scene has made them and paints them on a worker thread, so
/// no frame waits for a painter; headless runs never take them and pay nothing for pictures never shown.
/// </summary>
public sealed class PendingPictures
{
    private readonly object gate = new();
    private readonly List<WeakReference<Texture>> pending = new();

    internal void Add(Texture texture)
    {
        lock (gate)
        {
            // Headless engines never take them: forget the dropped and the painted now and then.
            if (pending.Count >= 256) pending.RemoveAll(w => !w.TryGetTarget(out var t) || t.painted);
            pending.Add(new WeakReference<Texture>(texture));
        }
    }

    public bool Any
    {
        get { lock (gate) return pending.Count > 0; }
    }

    /// <summary>Takes the pictures still waiting for their painter and marks them as handed to a worker.</summary>
    public List<Texture> TakeForWorker()
    {
        var taken = new List<Texture>();
        lock (gate)
        {
            foreach (var w in pending)
                if (w.TryGetTarget(out var t) && !t.painted) { t.paintOnWorker = true; taken.Add(t); }
            pending.Clear();
        }
        return taken;
    }
}
