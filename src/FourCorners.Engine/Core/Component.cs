namespace FourCorners.Engine;

/// <summary>Something attached to an object. Plain components have no lifecycle of their own.</summary>
public abstract class Component
{
    public GameObject gameObject { get; private set; } = null!; // set when the component is added, before any use
    public Transform transform => gameObject.transform;
    public GameEngine engine => gameObject.engine;
    public string name => gameObject.name;
    public bool isDestroyed { get; internal set; }

    internal virtual void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called once when the component is removed (its object destroyed or the component removed).</summary>
    internal virtual void OnRemoved() { }

    public override string ToString() => $"{GetType().Name}({gameObject?.name})";
}
