using FourCorners.Engine;

namespace FourCorners.Net.Client;

/// <summary>How the game gets its multiplayer client: the settings file, then the --server option.</summary>
public static class NetworkSetup
{
    /// <summary>
    /// The settings from network.json beside the executable (or <paramref name="settingsPath"/>), with the
    /// server address replaced by <paramref name="serverOption"/> (HOST:PORT) when given. Null with a message
    /// when either is bad.
    /// </summary>
    public static NetworkSettings? Settings(string? serverOption, out string? error, string? settingsPath = null)
    {
        var settings = settingsPath != null ? NetworkSettings.Load(settingsPath, out error) : NetworkSettings.LoadDefault(out error);
        if (error != null) return null;
        if (serverOption != null)
        {
            if (!NetworkSettings.TryParseAddress(serverOption, out var host, out var port, out error)) return null;
            settings.ServerHost = host;
            settings.ServerPort = port;
        }
        error = settings.Validate();
        return error == null ? settings : null;
    }

    /// <summary>Creates the engine's multiplayer client; null with a message when the settings are bad.</summary>
    public static RoomClient? CreateClient(GameEngine engine, string? serverOption, out string? error, string? settingsPath = null)
    {
        var settings = Settings(serverOption, out error, settingsPath);
        return settings == null ? null : RoomClient.Attach(engine, settings);
    }
}
