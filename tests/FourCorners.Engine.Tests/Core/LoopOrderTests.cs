/*
 * Recording behaviours write their callbacks into a shared list, and the tests compare that list
 * with the exact order expected from scene loading, frames and activation. Other tests count steps
 * under different time scales, follow a coroutine through its waits, and check that singletons
 * stay with their engine. The fixed step is 0.02 s, so the length passed to Frame decides whether
 * FixedUpdate takes part. A log has to be assigned before its component is added, since Awake can
 * write to it at once.
 */
using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Core;

public class LoopOrderTests
{
    private sealed class Recorder : Behaviour
    {
        public List<string> log = null!; // the test hands every recorder its log
        public string? tag2;
        protected override void Awake() => log.Add($"{tag2}.Awake");
        protected override void Start() => log.Add($"{tag2}.Start");
        protected override void Update() => log.Add($"{tag2}.Update");
        protected override void FixedUpdate() => log.Add($"{tag2}.Fixed");
        protected override void LateUpdate() => log.Add($"{tag2}.Late");
    }

    /// <summary>Logs its enables and disables, and switches <see cref="alsoSwitch"/> the same way from inside them.</summary>
    private sealed class Switcher : Behaviour
    {
        /// <summary>
        /// Set through the object initializer, because AddComponent on an active object calls
        /// Awake, which writes here.
        /// </summary>
        public List<string> log = null!;
        public string? tag2;
        public GameObject? alsoSwitch;
        protected override void Awake() => log.Add($"{tag2}.Awake");
        /// <summary>
        /// Logging comes before the nested switch, so the other object's calls land in the log
        /// between this object's entry and those of its children.
        /// </summary>
        protected override void OnEnable() { log.Add($"{tag2}.OnEnable"); alsoSwitch?.SetActive(true); }
        protected override void OnDisable() { log.Add($"{tag2}.OnDisable"); alsoSwitch?.SetActive(false); }
    }

    private sealed class Counter : Behaviour
    {
        public int fixedSteps, frames;
        protected override void FixedUpdate() => fixedSteps++;
        protected override void Update() => frames++;
    }

    private sealed class Sequencer : Behaviour
    {
        public List<string> log = new();
        /// <summary>
        /// Runs up to the first yield inside StartCoroutine, then each wait decides in which frame
        /// the next entry is written.
        /// </summary>
        public IEnumerator Run()
        {
            log.Add("start");
            yield return null;
            log.Add($"frame {Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"seconds {Time.time:0.00}");
            yield return WaitForFixedUpdate.Instance;
            log.Add($"fixed {Time.fixedStepCount}");
        }
    }

    [Fact]
    public void SceneObjectsAllWakeBeforeAnyStartsAndStartPrecedesUpdate()
    {
        var engine = new GameEngine();
        var log = new List<string>();
        engine.Scenes.Register("S", e =>
        {
            new GameObject("a").AddComponent(new Recorder { log = log, tag2 = "a" });
            new GameObject("b").AddComponent(new Recorder { log = log, tag2 = "b" });
        });
        // Both objects are awake when LoadNow returns, but neither has started; Start waits for
        // the next frame.
        engine.Scenes.LoadNow("S");
        Assert.Equal(new[] { "a.Awake", "b.Awake" }, log);
        // A frame of 0.02 s holds one fixed step. Each phase goes through both objects before the
        // next phase begins: Start, FixedUpdate, Update, LateUpdate.
        engine.Frame(0.02f);
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.Start", "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update", "a.Late", "b.Late" }, log);
    }

    [Fact]
    public void TemplateObjectWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var engine = new GameEngine();
        var log = new List<string>();
        var template = new Template("t", e => { var o = new GameObject("t"); o.AddComponent(new Recorder { log = log, tag2 = "t" }); return o; });
        template.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(new[] { "t.Awake" }, log);
        engine.Frame(0.01f); // no fixed step due yet
        Assert.Equal(new[] { "t.Awake", "t.Start", "t.Update", "t.Late" }, log);
    }

    [Fact]
    public void AnObjectSwitchedFromInsideAnotherOnesEnableOrDisableGetsItsOwnCallsAndTheFirstTreeKeepsItsOwn()
    {
        var engine = new GameEngine();
        var log = new List<string>();
        GameObject Tree(string name, GameObject? alsoSwitch)
        {
            var root = new GameObject(name);
            root.AddComponent(new Switcher { log = log, tag2 = name, alsoSwitch = alsoSwitch });
            var child = new GameObject(name + "1");
            child.AddComponent(new Switcher { log = log, tag2 = name + "1" });
            child.transform.SetParent(root.transform);
            return root;
        }
        // The inner tree must exist first, as the outer root is given it as the object to switch.
        var inner = Tree("b", null);
        var outer = Tree("a", inner);
        var late = new GameObject("c");
        late.SetActive(false);
        late.AddComponent(new Switcher { log = log, tag2 = "c" }); // never awake until first switched on
        // The child a1 switches c, so a nested switch is also tried from below the root, on an
        // object that has not been awake yet.
        outer.transform.Find("a1")!.GetComponent<Switcher>()!.alsoSwitch = late;
        log.Clear();

        outer.SetActive(false);
        // The root a logs and switches b off, whose whole tree finishes before a1 gets its turn.
        // Object c is already inactive, so switching it off adds nothing.
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable", "b1.OnDisable", "a1.OnDisable" }, log);
        Assert.False(inner.activeSelf);
        log.Clear();

        outer.SetActive(true);
        // The order matches the one for switching off, except that c now wakes for the first time
        // and so logs Awake before OnEnable.
        Assert.Equal(new[] { "a.OnEnable", "b.OnEnable", "b1.OnEnable", "a1.OnEnable", "c.Awake", "c.OnEnable" }, log);
        Assert.True(inner.activeInHierarchy && late.activeInHierarchy);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 50)]
    [InlineData(2f, 100)]
    [InlineData(3f, 150)]
    public void FixedStepsFollowTheTimeScale(float scale, int expectedFixedPerSecond)
    {
        var engine = new GameEngine();
        var c = new GameObject("c").AddComponent<Counter>();
        engine.Time.timeScale = scale;
        // Sixty frames make one real second, so scale 3 gives 3 s of game time and about 150 fixed
        // steps, or 2.5 per frame. The tolerance of one step absorbs rounding in the accumulated
        // time, while the Update count stays at 60 for each scale.
        var host = new HeadlessHost(engine, 1f / 60f);
        host.RunFrames(60);
        Assert.InRange(c.fixedSteps, expectedFixedPerSecond - 1, expectedFixedPerSecond + 1);
        Assert.Equal(60, c.frames);
        Assert.Equal(scale, engine.Time.time, 3);
    }

    [Fact]
    public void TimedSequencesWaitFramesSecondsAndFixedSteps()
    {
        var engine = new GameEngine();
        var s = new GameObject("s").AddComponent<Sequencer>();
        var host = new HeadlessHost(engine, 0.1f);
        host.RunFrames(1);
        s.StartCoroutine(s.Run());
        Assert.Equal(new[] { "start" }, s.log);
        // The first of these frames is frame 2 at 0.2 s, where the half-second wait begins. It
        // ends at 0.7 s, and the remaining frames leave time for the fixed-step wait.
        host.RunFrames(10);
        Assert.Equal("frame 2", s.log[1]);
        Assert.Equal("seconds 0.70", s.log[2]); // started waiting at 0.2 s
        Assert.StartsWith("fixed ", s.log[3]);
    }

    [Fact]
    public void SequencesStopWithTheirObject()
    {
        var engine = new GameEngine();
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.Run());
        // Destroy is deferred, so the sequence still resumes once in frame 1 and then waits half a
        // second that its object does not live to see.
        Behaviour.Destroy(s.gameObject);
        var host = new HeadlessHost(engine);
        host.RunFrames(100);
        // Removal takes effect at the end of the frame; the sequence never gets past its next wait.
        Assert.Equal(new[] { "start", "frame 1" }, s.log);
        Assert.Equal(0, engine.Coroutines.RunningCount);
    }

    [Fact]
    public void EnginesOnSeparateThreadsKeepTheirOwnSingletons()
    {
        var results = new int[8];
        Parallel.For(0, 8, i =>
        {
            var engine = new GameEngine(new EngineOptions { Seed = i });
            var o = new GameObject("x").AddComponent<Counter>();
            Singleton<Counter>.Instance = o;
            new HeadlessHost(engine).RunFrames(10 + i);
            // Each iteration runs a different number of frames, so reading another engine's
            // counter would show up as a wrong value in its slot.
            results[i] = Singleton<Counter>.Instance.frames;
        });
        Assert.Equal(Enumerable.Range(0, 8).Select(i => 10 + i), results);
    }
}
