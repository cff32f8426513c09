namespace FourCorners.Engine;

/// <summary>Scenes registered by name with a build index; a load takes effect at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly List<(string name, Action<GameEngine> build)> scenes = new();
    private string? pending;

    internal SceneManager(GameEngine engine) => this.engine = engine;

    public string activeSceneName { get; private set; } = "";
    public int activeSceneBuildIndex { get; private set; } = -1;
    public bool HasPendingLoad => pending != null;

    /// <summary>Raised after a scene has been built and its objects have run their first phase.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Registers a scene; its build index is the order of registration.</summary>
    public void Register(string name, Action<GameEngine> build)
    {
        if (scenes.Any(s => s.name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        scenes.Add((name, build));
    }

    public bool Exists(string name) => scenes.Any(s => s.name == name);
    public IEnumerable<string> Names => scenes.Select(s => s.name);

    public void LoadScene(string name)
    {
        if (!Exists(name))
        {
            engine.Log.Error($"Scene '{name}' does not exist.");
            return;
        }
        pending = name;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < scenes.Count) LoadScene(scenes[buildIndex].name);
        else engine.Log.Error($"No scene with build index {buildIndex}.");
    }

    /// <summary>Loads at once (hosts use it for the first scene).</summary>
    public void LoadNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        int index = scenes.FindIndex(s => s.name == name);
        using var _ = EngineContext.Enter(engine);
        engine.ClearSceneObjects();
        engine.Physics?.Clear();
        activeSceneName = name;
        activeSceneBuildIndex = index;
        engine.Time.levelLoadTime = engine.Time.time;
        var before = engine.Objects.Count;
        using (engine.DeferAwakeScope())
        {
            scenes[index].build(engine);
        }
        // First phase for every object of the new scene, in creation order, before any second phase.
        foreach (var obj in engine.Objects.Skip(0).ToArray())
            if (obj.transform.parent == null && !obj.isDestroyed) engine.AwakeTree(obj);
        SceneLoaded?.Invoke(name);
    }
}
