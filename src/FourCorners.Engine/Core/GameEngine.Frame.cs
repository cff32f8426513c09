namespace FourCorners.Engine;

public sealed partial class GameEngine
{
    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds: due fixed steps (behaviours,
    /// physics, trigger stays, sequences waiting for a fixed step), UI input, per-frame steps, sequences
    /// waiting for a frame or seconds, animators, late steps; then removals and a pending scene load.
    /// Drawing is the host's, after this returns.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        EngineContext.Current = this;
        // Another process's writes to a shared profile show from the next frame on.
        (Store as IFrameSyncedStore)?.BeginFrame();
        BeforeFrame?.Invoke();
        var t = Time;
        t.unscaledDeltaTime = Math.Max(0f, realDeltaSeconds);
        t.unscaledTime += t.unscaledDeltaTime;
        t.frameDeltaTime = t.suspended ? 0f : Math.Min(t.unscaledDeltaTime * t.timeScale, t.maximumDeltaTime * Math.Max(1f, t.timeScale));
        t.time += t.frameDeltaTime;
        t.frameCount++;

        RunPendingStarts();
        RunFixedSteps();
        RunPendingStarts();

        Input.BeginFrame();
        Ui.ProcessInput();

        for (int i = 0; i < updaters.Count; i++)
        {
            var b = updaters[i];
            if (b.started && b.enabled && !b.isDestroyed && b.gameObject.activeInHierarchy) b.CallUpdate();
        }

        Coroutines.ResumeFrame();

        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.started && a.enabled && !a.isDestroyed && a.gameObject.activeInHierarchy) a.Advance(t.frameDeltaTime);
        }

        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var b = lateUpdaters[i];
            if (b.started && b.enabled && !b.isDestroyed && b.gameObject.activeInHierarchy) b.CallLateUpdate();
        }

        Input.EndFrame();
        ProcessDestroyQueues();
        if (Scenes.HasPendingLoad)
        {
            Scenes.ApplyPendingLoad();
            // Duplicates that removed themselves while the new scene woke are gone before the next frame.
            ProcessDestroyQueues();
        }
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.fixedAccumulator += t.frameDeltaTime;
        int steps = 0;
        // A small tolerance keeps float drift from skipping a step that is due.
        while (t.fixedAccumulator >= t.fixedDeltaTime - 1e-6f && t.timeScale > 0f)
        {
            if (steps == t.maxFixedStepsPerFrame) { t.fixedAccumulator = 0f; break; }
            t.fixedAccumulator -= t.fixedDeltaTime;
            FixedStep();
            steps++;
        }
    }

    private void FixedStep()
    {
        var t = Time;
        t.inFixedStep = true;
        try
        {
            t.fixedTime += t.fixedDeltaTime;
            t.fixedStepCount++;
            for (int i = 0; i < fixedUpdaters.Count; i++)
            {
                var b = fixedUpdaters[i];
                if (b.started && b.enabled && !b.isDestroyed && b.gameObject.activeInHierarchy) b.CallFixedUpdate();
            }
            if (Physics != null)
            {
                Physics.Step(t.fixedDeltaTime);
                Physics.DispatchTriggerStays();
            }
            Coroutines.ResumeFixed();
        }
        finally
        {
            t.inFixedStep = false;
        }
    }

    private void RunPendingStarts()
    {
        // Start may create objects whose own Start must also run before their first Update.
        for (int guard = 0; pendingStart.Count > 0 && guard < 16; guard++)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in batch)
            {
                if (b.started || b.isDestroyed) continue;
                if (!b.gameObject.activeInHierarchy || !b.enabled) { deferredStarts.Add(b); continue; }
                b.started = true;
                b.CallStart();
            }
        }
        if (deferredStarts.Count > 0 && (deferredScanHierarchy != hierarchyVersion || deferredScanEnabled != enabledVersion))
        {
            // Behaviours that were disabled when woken start when they are first enabled and active.
            // Nothing can have changed for them unless an object's activity, a parent or an enabled flag did.
            deferredScanHierarchy = hierarchyVersion;
            deferredScanEnabled = enabledVersion;
            for (int i = deferredStarts.Count - 1; i >= 0; i--)
            {
                var b = deferredStarts[i];
                if (b.isDestroyed || b.started) { deferredStarts.RemoveAt(i); continue; }
                if (b.enabled && b.gameObject.activeInHierarchy) { deferredStarts.RemoveAt(i); pendingStart.Add(b); }
            }
        }
    }

    private readonly List<Behaviour> deferredStarts = new();
    private long deferredScanHierarchy = -1, deferredScanEnabled = -1;

    /// <summary>Counts changes of any behaviour's enabled flag.</summary>
    internal long enabledVersion;
}
