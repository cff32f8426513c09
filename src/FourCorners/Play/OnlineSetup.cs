using System.Text.Json;
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Net.Client;

namespace FourCorners.Play;

/// <summary>
/// Gives the engine its room-server client: the connection settings from network.json beside the
/// executable (application identifier, game version, server address), the server from --server.
/// </summary>
public static class OnlineSetup
{
    public static RoomClient Attach(GameEngine engine, string serverHost, int serverPort, TextWriter stderr)
    {
        var path = Path.Combine(AppContext.BaseDirectory, NetworkSettings.FileName);
        var settings = NetworkSettings.Load(path, out var error);
        if (error != null) stderr.WriteLine($"fourcorners: network settings: {error}; online play uses the defaults.");
        if (serverHost != null)
        {
            settings.ServerHost = serverHost;
            settings.ServerPort = serverPort;
        }
        using (EngineContext.Enter(engine)) OnlineConfig.Current = new OnlineConfig { version = ReadVersion(path) };
        if (settings.Validate() is string problem)
        {
            stderr.WriteLine($"fourcorners: online play is off: {problem} (see {path}).");
            return null;
        }
        return RoomClient.Attach(engine, settings);
    }

    /// <summary>"GameVersion" of the settings file (1 when absent or not a number from 0 to 255).</summary>
    public static byte ReadVersion(string path)
    {
        try
        {
            if (!File.Exists(path)) return 1;
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject())
                if (string.Equals(p.Name, "GameVersion", StringComparison.OrdinalIgnoreCase) && p.Value.TryGetByte(out var v)) return v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException) { }
        return 1;
    }
}
