using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Store conventions of the profile: yes/no flags are the string "OK" or empty, and values whose first
/// value is not zero are written once under a marker key.
/// </summary>
internal static class ProfileConventions
{
    public const string Ok = "OK";

    public static bool IsOk(this IKeyValueStore store, string key) => store.GetString(key) == Ok;

    public static void SetFlag(this IKeyValueStore store, string key, bool on) => store.SetString(key, on ? Ok : "");

    /// <summary>Runs <paramref name="write"/> once per profile: only while the marker is empty, then sets it.</summary>
    public static void OnceUnder(this IKeyValueStore store, string marker, Action write)
    {
        if (store.IsOk(marker)) return;
        write();
        store.SetString(marker, Ok);
    }
}
