using System.Runtime.CompilerServices;

namespace FourCorners.Engine;

/// <summary>Options for a new engine instance.</summary>
public sealed class EngineOptions
{
    public int Seed { get; set; } = 1;
    public IKeyValueStore? Store { get; set; }
    public string? StoreNotice { get; set; }
    /// <summary>Whether the profile is being saved; when set, <see cref="StoreNotice"/> is ignored.</summary>
    public ProfileHealth? ProfileHealth { get; set; }
    public IAudioBackend? Audio { get; set; }
    public ISystemClock? Clock { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public LogLevel LogLevel { get; set; } = LogLevel.Off;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
}

/// <summary>
/// One engine instance: its objects, time, random numbers, scenes, UI, audio, store and physics.
/// Nothing is shared between instances; the instance a thread runs is <see cref="EngineContext.Current"/>.
/// </summary>
public sealed partial class GameEngine
{
    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Animator> animators = new();
    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly Dictionary<Type, object> singletons = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<(GameObject obj, float at)> delayedDestroy = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Stack<List<Behaviour>> spareBehaviourLists = new();
    private long nextId = 1;
    /// <summary>Bumped whenever any object's activity, parent or existence changes (invalidates cached activity).</summary>
    internal long hierarchyVersion;
    private int deferAwake;
    private bool needsCompaction;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Log = new EngineLog { Level = options.LogLevel };
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Screen = new ScreenInfo { width = options.ScreenWidth, height = options.ScreenHeight };
        Ui = new UiSystem(this);
        Audio = new AudioSystem(options.Audio ?? new SilentAudioBackend());
        Store = options.Store ?? new InMemoryKeyValueStore();
        ProfileHealth = options.ProfileHealth ?? new ProfileHealth(options.StoreNotice);
        Clock = options.Clock ?? new SystemClock();
        UrlOpener = options.UrlOpener ?? new DesktopUrlOpener(Log);
        Render = new RenderSettings();
        EngineContext.Current = this;
    }

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public EngineLog Log { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public IKeyValueStore Store { get; set; }
    /// <summary>Whether the profile is saved, and the line about it (set aside, not saved) for the player.</summary>
    public ProfileHealth ProfileHealth { get; set; }
    public ISystemClock Clock { get; set; }
    public IUrlOpener UrlOpener { get; set; }
    public RenderSettings Render { get; }
    /// <summary>Pictures painted by code that are still waiting for their painter.</summary>
    public PendingPictures Pictures { get; } = new();
    /// <summary>Objects kept for this engine's lifetime across scene loads (never written to the profile).</summary>
    public EngineMemory Memory { get; } = new();

    /// <summary>The physics world stepped in every fixed step; null until a scene needs one.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>Hook for network services polled once per frame on the main loop.</summary>
    public event Action? BeforeFrame;

    /// <summary>Raised when the application is asked to quit (window closed, process ending).</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<GameObject> Objects => objects;
    public int BehaviourCount => behaviours.Count;

    // ----- singletons -----
    // Asked many times a frame (every GameManager.Instance): the value was stored under its own type, so
    // it needs no cast on the way out.
    internal T? GetSingleton<T>() where T : class =>
        singletons.TryGetValue(typeof(T), out var v) && !(v is Component c && c.isDestroyed) ? Unsafe.As<T>(v) : null;

    internal void SetSingleton<T>(T? value) where T : class
    {
        if (value == null) singletons.Remove(typeof(T)); else singletons[typeof(T)] = value;
    }

    /// <summary>
    /// Frees what the collector cannot: the physics world's unmanaged buffers. Whoever ends an engine (a
    /// simulated match) calls this; the engine is not stepped afterwards. Calling it twice is harmless.
    /// </summary>
    public void End()
    {
        (Physics as IDisposable)?.Dispose();
        Physics = null;
    }

    // ----- registration -----
    internal long Register(GameObject obj)
    {
        objects.Add(obj);
        return nextId++;
    }

    internal bool DeferAwake => deferAwake > 0;

    internal DeferScope DeferAwakeScope() { deferAwake++; return new DeferScope(this); }

    internal readonly struct DeferScope : IDisposable
    {
        private readonly GameEngine engine;
        public DeferScope(GameEngine e) => engine = e;
        public void Dispose() => engine.deferAwake--;
    }

    internal void OnComponentAdded(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            if (!byType.TryGetValue(t, out var list)) byType[t] = list = new List<Component>();
            list.Add(c);
        }
        if (c is Behaviour b)
        {
            behaviours.Add(b);
            AddToStepLists(b);
            if (b is Animator a) animators.Add(a);
            if (!DeferAwake && c.gameObject.activeInHierarchy) AwakeBehaviour(b);
        }
        c.gameObject.awakened |= !DeferAwake && c.gameObject.activeInHierarchy;
    }

    /// <summary>Runs the first phase of every not-yet-woken behaviour in the tree that is active.</summary>
    internal void AwakeTree(GameObject root)
    {
        if (!root.activeInHierarchy) return;
        AwakeRecursive(root);
    }

    private void AwakeRecursive(GameObject obj)
    {
        if (!obj.activeSelf || obj.isDestroyed) return;
        obj.awakened = true;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.awoken && !b.isDestroyed) AwakeBehaviour(b);
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) AwakeRecursive(children[i].gameObject);
    }

    private void AwakeBehaviour(Behaviour b)
    {
        b.awoken = true;
        b.CallAwake();
        if (b.isDestroyed || b.gameObject.isDestroyed) return;
        if (b.enabled && b.gameObject.activeInHierarchy) b.CallOnEnable();
        pendingStart.Add(b);
    }

    internal void OnActiveChanged(GameObject obj, bool nowActive)
    {
        // The list is borrowed, not made: UI shown and hidden every frame must not feed the collector. Each
        // call has its own, since an OnEnable or OnDisable may switch another object inside this one.
        var tree = spareBehaviourLists.Count > 0 ? spareBehaviourLists.Pop() : new List<Behaviour>();
        try
        {
            CollectBehaviours(obj, tree);
            if (nowActive)
            {
                // Only those awake before this change are enabled here; waking enables the others.
                int prior = 0;
                for (int i = 0; i < tree.Count; i++)
                    if (tree[i].awoken) tree[prior++] = tree[i];
                tree.RemoveRange(prior, tree.Count - prior);
                if (!DeferAwake) AwakeTree(obj);
                for (int i = 0; i < tree.Count; i++)
                {
                    var b = tree[i];
                    if (!b.isDestroyed && b.enabled && b.gameObject.activeInHierarchy) b.CallOnEnable();
                }
            }
            else
            {
                for (int i = 0; i < tree.Count; i++)
                {
                    var b = tree[i];
                    if (b.awoken && b.enabled) b.CallOnDisable();
                    Coroutines.StopAll(b);
                }
            }
        }
        finally
        {
            tree.Clear();
            spareBehaviourLists.Push(tree);
        }
    }

    private static void CollectBehaviours(GameObject obj, List<Behaviour> into)
    {
        if (obj.isDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && !b.isDestroyed) into.Add(b);
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) CollectBehaviours(children[i].gameObject, into);
    }

    // ----- queries -----
    /// <summary>Every live component of type T on an active object, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result);
        return result;
    }

    /// <summary>Fills <paramref name="result"/> (cleared first) with every live T on an active object, in creation order.</summary>
    public void FindObjectsOfType<T>(List<T> result) where T : class
    {
        result.Clear();
        if (!byType.TryGetValue(typeof(T), out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isDestroyed && c.gameObject.activeInHierarchy) result.Add((T)(object)c);
        }
    }

    public T? FindObjectOfType<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return null;
        foreach (var c in list)
            if (!c.isDestroyed && c.gameObject.activeInHierarchy) return (T)(object)c;
        return null;
    }

    /// <summary>Number of live components of type T, active or not (cheap).</summary>
    public int CountComponents<T>() where T : class => byType.TryGetValue(typeof(T), out var l) ? l.Count : 0;

    public GameObject? FindByName(string name)
    {
        foreach (var o in objects)
            if (!o.isDestroyed && o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    // ----- removal -----
    internal void Destroy(GameObject obj, float delay)
    {
        if (obj == null || obj.isDestroyed) return;
        if (delay > 0f) delayedDestroy.Add((obj, Time.time + delay));
        else if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c != null && !c.isDestroyed && !componentDestroyQueue.Contains(c)) componentDestroyQueue.Add(c);
    }

    /// <summary>Removes an object and its children now (used by scene loads and tests).</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj == null || obj.isDestroyed) return;
        foreach (var child in obj.transform.Children.ToArray()) DestroyImmediate(child.gameObject);
        foreach (var c in obj.Components.ToArray()) RemoveComponentNow(c);
        obj.isDestroyed = true;
        hierarchyVersion++;
        obj.transform.SetParentInternalDetach();
        needsCompaction = true;
    }

    private void RemoveComponentNow(Component c)
    {
        if (c.isDestroyed) return;
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            if (b.awoken)
            {
                try
                {
                    if (b.enabled && b.gameObject.activeInHierarchy) b.CallOnDisable();
                    b.CallOnDestroy();
                }
                catch (Exception e) { Log.Error($"OnDestroy of {b} failed: {e.Message}"); }
            }
        }
        c.isDestroyed = true;
        c.OnRemoved();
        if (byType.Count > 0)
            for (var t = c.GetType(); t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
                if (byType.TryGetValue(t, out var list)) list.Remove(c);
        foreach (var kv in singletons.Where(kv => ReferenceEquals(kv.Value, c)).ToList()) singletons.Remove(kv.Key);
        needsCompaction = true;
    }

    internal void DontDestroyOnLoad(GameObject obj) => obj.transform.root.gameObject.dontDestroyOnLoad = true;

    /// <summary>Removes every object not kept across scene loads (scene change).</summary>
    internal void ClearSceneObjects()
    {
        foreach (var o in objects.ToArray())
            if (!o.isDestroyed && o.transform.parent == null && !o.dontDestroyOnLoad) DestroyImmediate(o);
        destroyQueue.Clear();
        delayedDestroy.RemoveAll(d => d.obj.isDestroyed);
        Compact();
    }

    private void ProcessDestroyQueues()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, at) = delayedDestroy[i];
                if (obj.isDestroyed) { delayedDestroy.RemoveAt(i); continue; }
                if (Time.time >= at) { delayedDestroy.RemoveAt(i); destroyQueue.Add(obj); }
            }
        }
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue.ToArray())
            {
                if (c.isDestroyed) continue;
                RemoveComponentNow(c);
                c.gameObject.RemoveComponentEntry(c);
            }
            componentDestroyQueue.Clear();
        }
        if (destroyQueue.Count > 0)
        {
            var queue = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in queue) DestroyImmediate(o);
        }
        if (needsCompaction) Compact();
    }

    private void Compact()
    {
        needsCompaction = false;
        objects.RemoveAll(o => o.isDestroyed);
        behaviours.RemoveAll(b => b.isDestroyed);
        CompactStepLists();
        animators.RemoveAll(a => a.isDestroyed);
        pendingStart.RemoveAll(b => b.isDestroyed);
    }

    // ----- application notifications -----
    public void NotifyApplicationPause(bool paused)
    {
        using var _ = EngineContext.Enter(this);
        foreach (var b in behaviours.ToArray())
            if (b.awoken && b.isActiveAndEnabled) b.CallOnApplicationPause(paused);
    }

    public void NotifyApplicationQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        using var _ = EngineContext.Enter(this);
        foreach (var b in behaviours.ToArray())
            if (b.awoken && !b.isDestroyed) b.CallOnApplicationQuit();
    }

    /// <summary>Asks the host to stop after this frame (the game's own quit).</summary>
    public void RequestQuit() => NotifyApplicationQuit();
}
