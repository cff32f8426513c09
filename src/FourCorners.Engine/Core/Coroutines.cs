/*
 * Runs iterator methods as timed sequences, using each yielded value to decide what to wait for.
 * Start runs a sequence at once up to its first wait, and Advance then files it in the frame or
 * the fixed wait list. ResumeFrame and ResumeFixed later pick it up from there and call Advance
 * again. Stopping only marks a sequence done and drops it from its owner; the wait lists discard
 * it at their next resume.
 */
using System.Collections;

namespace FourCorners.Engine;

/// <summary>Wait this many seconds of game time (scaled by the time scale).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public readonly float seconds;
}

/// <summary>Wait for the next fixed (physics) step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Wait, frame by frame, until the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public readonly Func<bool> condition;
}

/// <summary>A running timed sequence.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Nested iterators, innermost on top; only the top one is stepped, and the sequence ends when
    /// the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Coroutine(Behaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }
    internal readonly Behaviour owner;
    /// <summary>
    /// Game time from which the sequence may continue; consulted only when until is null.
    /// </summary>
    internal float resumeAt;
    internal Func<bool>? until;
    public bool isDone { get; internal set; }
}

/// <summary>Runs timed sequences for one engine: resumed after the fixed step or after the per-frame step.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameEngine engine;
    /// <summary>
    /// Each pair is swapped before a resume, so sequences that wait again, or start meanwhile, join
    /// the list that is not being looped over.
    /// </summary>
    private List<Coroutine> frameWaiters = new(), frameNext = new();
    private List<Coroutine> fixedWaiters = new(), fixedNext = new();

    internal CoroutineScheduler(GameEngine engine) => this.engine = engine;

    public int RunningCount => frameWaiters.Count + fixedWaiters.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // An inactive owner gets back a sequence already marked done, whose body never ran, so
        // code waiting on it is not held up.
        if (owner.isDestroyed || !owner.gameObject.activeInHierarchy)
        {
            engine.Log.Warning($"Timed sequence not started: {owner} is inactive.");
            co.isDone = true;
            return co;
        }
        owner.coroutines.Add(co);
        // The first step happens before the caller receives the coroutine, which may therefore
        // already be done.
        Advance(co, fromFixed: engine.Time.inFixedStep);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co == null || co.isDone) return;
        co.isDone = true;
        co.owner.coroutines.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        // Sets the flags directly because Stop would remove entries from the list during this
        // loop.
        foreach (var co in owner.coroutines) co.isDone = true;
        owner.coroutines.Clear();
    }

    /// <summary>Resumes sequences waiting for a fixed step (called after physics).</summary>
    internal void ResumeFixed()
    {
        (fixedWaiters, fixedNext) = (fixedNext, fixedWaiters);
        // A sequence that yields WaitForFixedUpdate again lands in the other list, so it advances
        // one wait per fixed step.
        foreach (var co in fixedNext)
            if (!co.isDone) Advance(co, fromFixed: true);
        fixedNext.Clear();
    }

    /// <summary>Resumes sequences waiting for a frame, for seconds, or for a condition.</summary>
    internal void ResumeFrame()
    {
        (frameWaiters, frameNext) = (frameNext, frameWaiters);
        float now = engine.Time.time;
        foreach (var co in frameNext)
        {
            if (co.isDone) continue;
            if (co.until != null && !co.until()) { frameWaiters.Add(co); continue; }
            // A 0.5 second wait begun at time 2.0 has resumeAt 2.5 and continues in the first
            // frame whose time is 2.5 or later.
            if (co.until == null && co.resumeAt > now) { frameWaiters.Add(co); continue; }
            // Cleared so that a following timed wait is judged by resumeAt and not by the old
            // condition.
            co.until = null;
            Advance(co, fromFixed: false);
        }
        frameNext.Clear();
    }

    private void Advance(Coroutine co, bool fromFixed)
    {
        while (true)
        {
            if (co.isDone) return;
            var top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Error($"Timed sequence on {co.owner} failed: {e}");
                Stop(co);
                // The failed sequence is stopped and logged first, then the exception still
                // reaches whoever started or resumed it.
                throw;
            }
            // The step may have stopped its own sequence; without this check it would be filed to
            // wait again.
            if (co.isDone) return;
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); return; }
                // The outer iterator continues in the same call, so finishing a nested one costs
                // no extra frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    // Earlier than any game time, so the next frame resume continues it.
                    co.resumeAt = float.NegativeInfinity;
                    frameWaiters.Add(co);
                    return;
                case WaitForSeconds w:
                    co.resumeAt = engine.Time.time + w.seconds;
                    frameWaiters.Add(co);
                    return;
                case WaitForFixedUpdate:
                    fixedWaiters.Add(co);
                    return;
                case WaitUntil u:
                    co.until = u.condition;
                    frameWaiters.Add(co);
                    return;
                case Coroutine other:
                    // Stopping the other sequence also sets isDone, so this wait ends then too,
                    // not only on normal completion.
                    co.until = () => other.isDone;
                    frameWaiters.Add(co);
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                default:
                    co.resumeAt = float.NegativeInfinity;
                    frameWaiters.Add(co);
                    return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        co.isDone = true;
        co.owner.coroutines.Remove(co);
    }
}
