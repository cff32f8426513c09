/*
 * Small behaviours that override different step methods show which ones the frame loop calls, in
 * what order, and when Start first happens. Their log and counters are read after frames of chosen
 * length: 0.02 s brings one fixed step, while 0.001 s is too short to bring one by itself. Each
 * test enters its engine's context first, because the objects are created without naming an
 * engine.
 */
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Core;

/// <summary>The frame loops skip behaviours without a step of their own; those with one still run, in creation order.</summary>
public class StepListTests
{
    /// <summary>
    /// Update is overridden here and not in the derived class, so a check for overrides that looked
    /// only at the concrete type would miss it.
    /// </summary>
    private abstract class Stepper : Behaviour
    {
        public List<string> log = null!; // the test hands every recorder its log
        public string id = "";
        protected override void Update() => log.Add($"{id}.Update");
    }

    /// <summary>Inherits its per-frame step and adds a late one.</summary>
    private sealed class Inherited : Stepper
    {
        protected override void LateUpdate() => log.Add($"{id}.Late");
    }

    private sealed class FixedOnly : Behaviour
    {
        public List<string> log = null!; // the test hands every recorder its log
        public string id = "";
        protected override void FixedUpdate() => log.Add($"{id}.Fixed");
    }

    /// <summary>
    /// Overrides no step, so it must add nothing to the frame and not disturb the order of the
    /// others.
    /// </summary>
    private sealed class Passive : Behaviour { }

    [Fact]
    public void InheritedAndOwnStepsRunInCreationOrder_AddedAndRemovedDuringPlay()
    {
        var engine = new GameEngine();
        var log = new List<string>();
        using var _ = EngineContext.Enter(engine);
        new GameObject("p").AddComponent<Passive>();
        new GameObject("a").AddComponent(new Inherited { log = log, id = "a" });
        new GameObject("f").AddComponent(new FixedOnly { log = log, id = "f" });
        var b = new GameObject("b").AddComponent(new Inherited { log = log, id = "b" });
        engine.Frame(0.02f);
        // Creation order holds within a phase only: f was created after a, yet its fixed step
        // comes before both updates.
        Assert.Equal(new[] { "f.Fixed", "a.Update", "b.Update", "a.Late", "b.Late" }, log);

        log.Clear();
        Behaviour.Destroy(b.gameObject);
        engine.Frame(0.001f); // removal happens at the end of this frame
        // The destroyed b may still write during its last frame, so the log is emptied again
        // before the order that matters is recorded.
        log.Clear();
        new GameObject("c").AddComponent(new FixedOnly { log = log, id = "c" });
        engine.Frame(0.02f);
        Assert.Equal(new[] { "f.Fixed", "c.Fixed", "a.Update", "a.Late" }, log);
    }
}

public class DeferredStartTests
{
    private sealed class Starter : Behaviour
    {
        public int starts, updates;
        protected override void Start() => starts++;
        protected override void Update() => updates++;
    }

    [Fact]
    public void ABehaviourDisabledOrInactiveWhenWokenStartsOnTheFrameItIsFirstEnabledAndActive()
    {
        var engine = new GameEngine();
        using var _ = EngineContext.Enter(engine);
        // The initializer clears enabled before the component is added, so it is already disabled
        // when it wakes.
        var disabled = new GameObject("d").AddComponent(new Starter { enabled = false });
        var parent = new GameObject("p");
        parent.SetActive(false);
        // The child itself is not switched off; it is inactive only through its parent.
        var inactive = new GameObject("i", parent.transform).AddComponent<Starter>();
        engine.Frame(0.02f);
        engine.Frame(0.02f);
        Assert.Equal((0, 0), (disabled.starts, disabled.updates));
        Assert.Equal(0, inactive.starts);

        disabled.enabled = true;
        engine.Frame(0.02f);
        // Start and the first Update come in the same frame, the first one after enabling.
        Assert.Equal((1, 1), (disabled.starts, disabled.updates));
        Assert.Equal(0, inactive.starts);

        parent.SetActive(true);
        engine.Frame(0.02f);
        Assert.Equal((1, 1), (inactive.starts, inactive.updates));
        // The other behaviour has had one more Update but no second Start.
        Assert.Equal((1, 2), (disabled.starts, disabled.updates));
    }
}
