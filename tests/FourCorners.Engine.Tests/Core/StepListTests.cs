using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Core;

/// <summary>The frame loops skip behaviours without a step of their own; those with one still run, in creation order.</summary>
public class StepListTests
{
    private abstract class Stepper : Behaviour
    {
        public List<string> log;
        public string id;
        protected override void Update() => log.Add($"{id}.Update");
    }

    /// <summary>Inherits its per-frame step and adds a late one.</summary>
    private sealed class Inherited : Stepper
    {
        protected override void LateUpdate() => log.Add($"{id}.Late");
    }

    private sealed class FixedOnly : Behaviour
    {
        public List<string> log;
        public string id;
        protected override void FixedUpdate() => log.Add($"{id}.Fixed");
    }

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
        Assert.Equal(new[] { "f.Fixed", "a.Update", "b.Update", "a.Late", "b.Late" }, log);

        log.Clear();
        Behaviour.Destroy(b.gameObject);
        engine.Frame(0.001f); // removal happens at the end of this frame
        log.Clear();
        new GameObject("c").AddComponent(new FixedOnly { log = log, id = "c" });
        engine.Frame(0.02f);
        Assert.Equal(new[] { "f.Fixed", "c.Fixed", "a.Update", "a.Late" }, log);
    }
}
