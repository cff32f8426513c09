using System.Reflection;

namespace FourCorners.Engine.Network;

/// <summary>
/// The methods this game lets the network call, each with its exact argument types. A call that comes
/// off the wire runs only when its name is declared here and its arguments have exactly the declared
/// types; a name is never used to look a method up by itself.
/// </summary>
public sealed class RemoteCallRegistry
{
    /// <summary>The argument types a remote call may carry.</summary>
    public static readonly Type[] WireTypes = { typeof(int), typeof(bool), typeof(float), typeof(string) };

    public const int MaxArguments = 16;
    public const int MaxNameLength = 64;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public sealed class Entry
    {
        internal Entry(string name, Type receiverType, Type[] argumentTypes, Action<Component, object[], RemoteSender> invoke)
        {
            Name = name;
            ReceiverType = receiverType;
            ArgumentTypes = argumentTypes;
            Invoke = invoke;
        }

        public string Name { get; }
        public Type ReceiverType { get; }
        public IReadOnlyList<Type> ArgumentTypes { get; }
        internal Action<Component, object[], RemoteSender> Invoke { get; }
    }

    public int Count => entries.Count;

    /// <summary>The game's checker of who may send these calls (kept here, one per client, for the game to find).</summary>
    public object? Checker { get; set; }

    public bool IsDeclared(string name) => name != null && entries.ContainsKey(name);

    public Entry? Find(string? name) => name != null && entries.TryGetValue(name, out var e) ? e : null;

    /// <summary>Declares the public instance method <paramref name="methodName"/> of <typeparamref name="T"/> (one overload only) under its own name.</summary>
    public RemoteCallRegistry Declare<T>(string methodName) where T : Component => Declare(typeof(T), methodName);

    public RemoteCallRegistry Declare(Type receiverType, string methodName)
    {
        if (!typeof(Component).IsAssignableFrom(receiverType))
            throw new ArgumentException($"{receiverType.Name} is not a component.");
        var methods = receiverType.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.Name == methodName).ToArray();
        if (methods.Length != 1)
            throw new ArgumentException($"{receiverType.Name}.{methodName} must exist exactly once to be callable remotely.");
        var method = methods[0];
        var types = method.GetParameters().Select(p => p.ParameterType).ToArray();
        return Declare(methodName, receiverType, types, (target, args) => method.Invoke(target, args));
    }

    /// <summary>Declares a call with an explicit handler.</summary>
    public RemoteCallRegistry Declare(string name, Type receiverType, Type[] argumentTypes, Action<Component, object[]> invoke) =>
        Declare(name, receiverType, argumentTypes, (c, a, _) => invoke(c, a));

    /// <summary>Declares a call whose handler is told who sent it (to check that sender's right to it).</summary>
    public RemoteCallRegistry Declare(string name, Type receiverType, Type[] argumentTypes, Action<Component, object[], RemoteSender> invoke)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) throw new ArgumentException("Bad remote call name.");
        if (argumentTypes.Length > MaxArguments) throw new ArgumentException($"{name}: too many arguments.");
        foreach (var t in argumentTypes)
            if (Array.IndexOf(WireTypes, t) < 0) throw new ArgumentException($"{name}: type {t.Name} cannot travel in a remote call.");
        if (entries.ContainsKey(name)) throw new ArgumentException($"{name} is declared twice.");
        entries[name] = new Entry(name, receiverType, (Type[])argumentTypes.Clone(), invoke);
        return this;
    }

    /// <summary>Null when the call fits its declaration, otherwise why it does not.</summary>
    public string? Check(string name, object?[]? args)
    {
        var entry = Find(name);
        if (entry == null) return $"'{Printable(name)}' is not callable remotely";
        args ??= Array.Empty<object>();
        if (args.Length != entry.ArgumentTypes.Count)
            return $"{entry.Name} takes {entry.ArgumentTypes.Count} arguments, got {args.Length}";
        for (int i = 0; i < args.Length; i++)
            if (args[i]?.GetType() != entry.ArgumentTypes[i])
                return $"{entry.Name} argument {i} must be {entry.ArgumentTypes[i].Name}, got {args[i]?.GetType().Name ?? "null"}";
        return null;
    }

    /// <summary>
    /// Runs a checked call on the receiver component of the view's object. False (and logged) when the
    /// call is not declared, has the wrong shape, or the object has no receiver; a receiver that throws
    /// is logged and does not stop the caller.
    /// </summary>
    public bool Dispatch(NetworkView view, string name, object[] args, EngineLog log) =>
        Dispatch(view, name, args, log, RemoteSender.Local(0));

    /// <summary>As <see cref="Dispatch(NetworkView, string, object[], EngineLog)"/>, telling the handler who sent the call.</summary>
    public bool Dispatch(NetworkView view, string name, object[] args, EngineLog log, RemoteSender sender)
    {
        var problem = Check(name, args);
        if (problem != null) { log?.Warning($"Remote call dropped: {problem}"); return false; }
        var entry = entries[name];
        if (view == null || view.isDestroyed) { log?.Warning($"Remote call {name} dropped: no such object"); return false; }
        Component? receiver = null;
        foreach (var c in view.gameObject.Components)
            if (!c.isDestroyed && entry.ReceiverType.IsInstanceOfType(c)) { receiver = c; break; }
        if (receiver == null) { log?.Warning($"Remote call {name} dropped: {view.name} has no {entry.ReceiverType.Name}"); return false; }
        try
        {
            entry.Invoke(receiver, args ?? Array.Empty<object>(), sender);
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException t && t.InnerException != null ? t.InnerException : e;
            log?.Error($"Remote call {name} on {view.name} failed: {inner.GetType().Name}: {inner.Message}");
        }
        return true;
    }

    /// <summary>Keeps a name from the wire safe for a log line.</summary>
    public static string Printable(string s)
    {
        if (s == null) return "(null)";
        var cut = s.Length > MaxNameLength ? s[..MaxNameLength] + "..." : s;
        return new string(cut.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
    }
}
