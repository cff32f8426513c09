namespace FourCorners.Engine;

/// <summary>
/// The engine instance that the current thread is running. Every static <c>Instance</c>
/// and every "find objects" call resolves through it, so several engines can run side by
/// side on different threads without sharing anything.
/// </summary>
public static class EngineContext
{
    [ThreadStatic] private static GameEngine? current;

    public static GameEngine Current
    {
        get => current ?? throw new InvalidOperationException("No engine is running on this thread.");
        internal set => current = value;
    }

    public static GameEngine? CurrentOrNull => current;

    /// <summary>Makes <paramref name="engine"/> current until the returned scope is disposed.</summary>
    public static Scope Enter(GameEngine engine)
    {
        var previous = current;
        current = engine;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly GameEngine? previous;
        internal Scope(GameEngine? previous) => this.previous = previous;
        public void Dispose() => current = previous;
    }
}

/// <summary>Per-engine storage for a singleton behaviour's static Instance.</summary>
public static class Singleton<T> where T : class
{
    public static T? Instance
    {
        get => EngineContext.CurrentOrNull?.GetSingleton<T>();
        set => EngineContext.Current.SetSingleton(value);
    }
}
