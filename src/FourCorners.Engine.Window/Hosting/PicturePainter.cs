using System.Collections.Concurrent;

namespace FourCorners.Engine.Window.Hosting;

/// <summary>
/// Paints the pictures a scene makes by code (seat portraits and the like) on a worker thread, one after the
/// other, while the window keeps drawing; the renderer shows each once it is done.
/// </summary>
internal sealed class PicturePainter
{
    private readonly ConcurrentQueue<string> failures = new();
    private readonly ConcurrentQueue<Texture> done = new();
    private Task last = Task.CompletedTask;

    /// <summary>The painting queued so far (tests wait for it).</summary>
    public Task Work => last;

    public void Paint(List<Texture> pictures)
    {
        if (pictures.Count == 0) return;
        last = last.ContinueWith(_ =>
        {
            foreach (var t in pictures)
            {
                try { t.Paint(); done.Enqueue(t); }
                catch (Exception e) { failures.Enqueue($"The picture '{t.name}' could not be painted: {e.Message}"); }
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Hands a few painted pictures per frame to <paramref name="upload"/> on the main thread, so they are on the
    /// GPU (with their smaller sizes made) before anything shows them, without one frame doing them all.
    /// </summary>
    public void UploadSome(Action<Texture> upload, int perFrame = 3)
    {
        for (int i = 0; i < perFrame && done.TryDequeue(out var t); i++) upload(t);
    }

    /// <summary>Logs, on the main thread, what went wrong on the worker.</summary>
    public void ReportFailures(EngineLog log)
    {
        while (failures.TryDequeue(out var line)) log.Error(line);
    }
}
