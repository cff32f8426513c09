namespace FourCorners.Engine;

/// <summary>
/// Objects that live as long as one engine instance and survive scene loads: what one scene tells the
/// next, and state that mirrors something held in memory (such as which ads are loaded) and so must not
/// outlive the process in the profile. One object per type, made on first use.
/// </summary>
public sealed class EngineMemory
{
    private readonly Dictionary<Type, object> items = new();

    /// <summary>This engine's <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        if (items.TryGetValue(typeof(T), out var item)) return (T)item;
        var made = new T();
        items[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// This engine's <typeparamref name="T"/>, made by <paramref name="create"/> from <paramref name="arg"/>
    /// on first use. With a static lambda nothing is allocated once it exists (for what is asked every frame).
    /// </summary>
    public T Get<T, TArg>(TArg arg, Func<TArg, T> create) where T : class
    {
        if (items.TryGetValue(typeof(T), out var item)) return (T)item;
        var made = create(arg);
        items[typeof(T)] = made;
        return made;
    }

    /// <summary>This engine's <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create) where T : class
    {
        if (items.TryGetValue(typeof(T), out var item)) return (T)item;
        var made = create();
        items[typeof(T)] = made;
        return made;
    }
}
