/*
 * Keeps values of all three types in one dictionary, so a setter replaces whatever the key held,
 * whatever its type.
 */
namespace FourCorners.Engine;

/// <summary>A store held in memory, with the same semantics as the file store (tests, simulations).</summary>
public sealed class InMemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> values = new();

    public int GetInt(string key) => values.TryGetValue(key ?? "", out var v) && v is int i ? i : 0;
    public void SetInt(string key, int value) => values[key ?? ""] = value;
    /// <summary>
    /// Nothing is converted: after SetInt(key, 5) this returns 0, because the stored int fails the
    /// type test.
    /// </summary>
    public float GetFloat(string key) => values.TryGetValue(key ?? "", out var v) && v is float f ? f : 0f;
    public void SetFloat(string key, float value) => values[key ?? ""] = value;
    public string GetString(string key) => values.TryGetValue(key ?? "", out var v) && v is string s ? s : "";
    public void SetString(string key, string? value) => values[key ?? ""] = value ?? "";

    /// <summary>
    /// A live view, so later writes show through it.
    /// </summary>
    public IReadOnlyDictionary<string, object> Snapshot => values;
}
