/*
 * Keeps an object's components and active flag, and tells the engine when either changes so that
 * behaviours wake, enable and disable. Construction registers the object; adding a component,
 * switching activity or re-parenting can then run behaviours' callbacks before the call returns.
 * Activity through the tree is computed on demand and cached against the engine's
 * hierarchyVersion, so a change of flag or parent must bump that counter before activity is read
 * again. The engine drives removal and sets isDestroyed, and the component lookups skip what is
 * already destroyed.
 */
namespace FourCorners.Engine;

/// <summary>A named object in a scene: a transform, components, and an active flag.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the engine running on this thread, optionally under a parent.</summary>
    public GameObject(string name, Transform? parent = null) : this(EngineContext.Current, name, parent) { }

    public GameObject(GameEngine engine, string name, Transform? parent = null)
    {
        this.engine = engine;
        this.name = name ?? "";
        transform = new Transform(this);
        id = engine.Register(this);
        if (parent != null) transform.SetParent(parent);
    }

    public GameEngine engine { get; }
    public string name { get; set; }
    public Transform transform { get; }
    public long id { get; }
    public string tag { get; set; } = "";
    public bool isDestroyed { get; internal set; }
    /// <summary>
    /// Set on the root of a tree; a scene change tests it only on parentless objects, so children
    /// share their root's fate.
    /// </summary>
    internal bool dontDestroyOnLoad;
    internal bool awakened;

    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// The engine's counter starts at 0, so -1 makes the first read compute.
    /// </summary>
    private long activeCacheVersion = -1;
    private bool activeCache;

    /// <summary>Active itself and under active parents. Cached until any object's activity or parent changes.</summary>
    public bool activeInHierarchy
    {
        get
        {
            long version = engine.hierarchyVersion;
            if (activeCacheVersion == version) return activeCache;
            var parent = transform.parent;
            // Asking the parent fills its cache too, so siblings read later at the same version
            // stop there instead of climbing to the root.
            activeCache = _activeSelf && !isDestroyed && (parent == null || parent.gameObject.activeInHierarchy);
            activeCacheVersion = version;
            return activeCache;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        // Read before the flag changes; without the bump below, the second read would return this
        // same cached value and no callback would run. Under an inactive parent both reads are
        // false, so only the flag changes.
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        engine.hierarchyVersion++;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) engine.OnActiveChanged(this, nowActive);
    }

    internal void OnParentChanged()
    {
        engine.hierarchyVersion++;
        // Re-parenting under an active tree may wake an object that was never active.
        if (!engine.DeferAwake && activeInHierarchy) engine.AwakeTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.gameObject != null) throw new InvalidOperationException("Component already attached.");
        // Attached and listed before the engine hears of it, because on an active object Awake may
        // run inside OnComponentAdded and look for its own object or component. Values the caller
        // sets on the returned component therefore come after Awake, unless waking is deferred.
        component.Attach(this);
        components.Add(component);
        engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class => (component = GetComponent<T>()) != null;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.Children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests this object's own flag, not its ancestors', so an active object under an inactive
        // parent still yields its components.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Called for single-component removal; when a whole object is destroyed its entries stay
    /// listed, marked destroyed.
    /// </summary>
    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    public override string ToString() => name;
}
