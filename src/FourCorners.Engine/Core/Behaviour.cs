/*
 * Gives a component overridable lifecycle hooks, which the engine raises through the internal Call
 * wrappers because the hooks themselves are protected. Changing enabled raises OnEnable or
 * OnDisable from the setter and bumps the engine's enabledVersion. Timed work is handed to the
 * engine's coroutine scheduler, which records the running sequences in this behaviour's coroutines
 * list. The shortcuts reach the engine through gameObject, so they need the component to be
 * attached first.
 */
using System.Collections;

namespace FourCorners.Engine;

/// <summary>
/// A component with a lifecycle: Awake (first phase of scene start or creation), Start (second phase,
/// before its first Update), Update, LateUpdate, FixedUpdate, trigger stays, application pause/quit, OnDestroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    /// <summary>
    /// While this is false, changing enabled only stores the flag and raises no hook.
    /// </summary>
    internal bool awoken;
    internal bool started;
    /// <summary>
    /// Maintained by CoroutineScheduler: a sequence is added when it starts and taken out when it
    /// finishes or is stopped.
    /// </summary>
    internal readonly List<Coroutine> coroutines = new();

    public bool enabled
    {
        get => _enabled;
        set
        {
            // Assigning the present value must do nothing, otherwise OnEnable or OnDisable would
            // run twice in a row.
            if (_enabled == value) return;
            _enabled = value;
            // gameObject is null until the component is attached, so enabled can be set before
            // then without reaching for an engine.
            if (gameObject != null) engine.enabledVersion++;
            if (awoken && gameObject?.activeInHierarchy == true)
            {
                if (value) OnEnable(); else OnDisable();
            }
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && !isDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // Shortcuts into the engine this behaviour lives in.
    public GameTime Time => engine.Time;
    public GameRandom Random => engine.Random;
    public EngineLog Log => engine.Log;
    public IKeyValueStore Store => engine.Store;

    /// <summary>Starts a timed sequence; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => engine.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine coroutine) => engine.Coroutines.Stop(coroutine);

    public void StopAllCoroutines() => engine.Coroutines.StopAll(this);

    /// <summary>
    /// Runs as a coroutine of this behaviour, so StopAllCoroutines cancels it and an inactive
    /// object never runs the action. The delay counts game time, and even a delay of 0 waits for
    /// the scheduler's next frame resume.
    /// </summary>
    public void Invoke(Action action, float delaySeconds) => StartCoroutine(Delayed(action, delaySeconds));

    private static IEnumerator Delayed(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>
    /// A null object is ignored; otherwise the engine that owns the object does the work, so no
    /// current engine is needed.
    /// </summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0f) => obj?.engine.Destroy(obj, delaySeconds);
    public static void Destroy(Component? component) => component?.engine.DestroyComponent(component);
    public static void DontDestroyOnLoad(GameObject obj) => obj.engine.DontDestroyOnLoad(obj);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    public T? FindObjectOfType<T>() where T : class => engine.FindObjectOfType<T>();
    public List<T> FindObjectsOfType<T>() where T : class => engine.FindObjectsOfType<T>();
}
