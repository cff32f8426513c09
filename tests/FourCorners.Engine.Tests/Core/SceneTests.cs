/*
 * Scene loading, object lookup, delayed destruction and transform composition are checked here
 * against a real engine. Scenes are registered as builder callbacks, and loading one runs its
 * callback to create the objects. Keeper and Marker play opposite parts: a Keeper survives a scene
 * change and removes later copies of itself, while a Marker goes with its scene. LoadNow acts at
 * once, whereas LoadScene needs a frame to pass before its result can be checked.
 */
using FourCorners.Engine;

namespace FourCorners.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Keeper : Behaviour
    {
        public static Keeper? Instance { get => Singleton<Keeper>.Instance; set => Singleton<Keeper>.Instance = value; }
        protected override void Awake()
        {
            // A later copy leaves before touching Instance, so the first keeper stays registered
            // and only the newcomer is destroyed.
            if (Instance != null && Instance != this) { Destroy(gameObject); return; }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
    }

    private sealed class Marker : Behaviour { }

    [Fact]
    public void LoadTakesEffectAtEndOfFrameAndKeepsPersistentObjects()
    {
        var engine = new GameEngine();
        engine.Scenes.Register("A", e => { new GameObject("keeper").AddComponent<Keeper>(); new GameObject("a").AddComponent<Marker>(); });
        // Scene B builds a keeper too, so loading it puts the duplicate check in Awake to work.
        engine.Scenes.Register("B", e => { new GameObject("keeper").AddComponent<Keeper>(); new GameObject("b").AddComponent<Marker>(); });
        engine.Scenes.LoadNow("A");
        var first = Keeper.Instance;
        var host = new HeadlessHost(engine);
        host.RunFrames(30);
        engine.Scenes.LoadScene("B");
        Assert.Equal("A", engine.Scenes.activeSceneName);
        host.RunFrames(1);
        Assert.Equal("B", engine.Scenes.activeSceneName);
        // Build indexes count from zero in order of registration, so B is 1.
        Assert.Equal(1, engine.Scenes.activeSceneBuildIndex);
        Assert.Same(first, Keeper.Instance);
        Assert.Single(engine.FindObjectsOfType<Keeper>());
        Assert.Equal(new[] { "b" }, engine.FindObjectsOfType<Marker>().Select(m => m.name));
        Assert.True(engine.Time.timeSinceLevelLoad < 0.05f);
    }

    [Fact]
    public void FindReturnsActiveObjectsInCreationOrderAndDelayedRemovalWaitsGameTime()
    {
        var engine = new GameEngine();
        var objs = Enumerable.Range(0, 5).Select(i => new GameObject("m" + i)).ToList();
        foreach (var o in objs) o.AddComponent<Marker>();
        objs[2].SetActive(false);
        Assert.Equal(new[] { "m0", "m1", "m3", "m4" }, engine.FindObjectsOfType<Marker>().Select(m => m.name));
        Behaviour.Destroy(objs[0], 1f);
        var host = new HeadlessHost(engine, 0.1f);
        // Nine frames reach 0.9 s and two more reach 1.1 s. Checking on either side of the 1 s
        // delay keeps rounding at the tenth frame out of the result.
        host.RunFrames(9);
        Assert.False(objs[0].isDestroyed);
        host.RunFrames(2);
        Assert.True(objs[0].isDestroyed);
        // Of five markers, m0 is destroyed and m2 is inactive, which leaves three.
        Assert.Equal(3, engine.FindObjectsOfType<Marker>().Count);
    }

    [Fact]
    public void TransformWorldPoseComposesThroughParents()
    {
        var engine = new GameEngine();
        var parent = new GameObject("p");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        parent.transform.eulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new System.Numerics.Vector3(0, 0, 1);
        // The parent's quarter turn about Y carries the child's local +Z onto world +X, giving 10
        // + 1 = 11 on X and 0 on Z.
        var p = child.transform.position;
        Assert.Equal(11f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        // These are world angles, so the parent's 90 degrees must be taken out when they are
        // stored. The negative yaw reads back as 360 - 68.7 = 291.3.
        child.transform.eulerAngles = new System.Numerics.Vector3(10, -68.7f, 5);
        var e = child.transform.eulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(291.3f, e.Y, 2);
        Assert.Equal(5f, e.Z, 2);
        Assert.Same(child.transform, parent.transform.Find("c"));
    }
}
