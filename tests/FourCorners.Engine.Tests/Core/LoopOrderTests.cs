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

    private sealed class Counter : Behaviour
    {
        public int fixedSteps, frames;
        protected override void FixedUpdate() => fixedSteps++;
        protected override void Update() => frames++;
    }

    private sealed class Sequencer : Behaviour
    {
        public List<string> log = new();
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
        engine.Scenes.LoadNow("S");
        Assert.Equal(new[] { "a.Awake", "b.Awake" }, log);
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
            results[i] = Singleton<Counter>.Instance.frames;
        });
        Assert.Equal(Enumerable.Range(0, 8).Select(i => 10 + i), results);
    }
}
