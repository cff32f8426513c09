namespace FourCorners.Engine;

/// <summary>
/// The persistent key-value store: string keys to 32-bit integers, floats or strings.
/// A missing key, or a key written with another type, reads as the zero value (0, 0.0, "").
/// Writing a value of another type replaces the old value.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    float GetFloat(string key);
    void SetFloat(string key, float value);
    string GetString(string key);
    void SetString(string key, string? value);
}

/// <summary>
/// A store that keeps the values it has read in memory and looks for other processes' writes at the start of
/// each engine frame only (the game reads a few values every frame; within a frame they cannot change under it).
/// Until <see cref="BeginFrame"/> is first called it looks on every read.
/// </summary>
public interface IFrameSyncedStore
{
    void BeginFrame();
}
