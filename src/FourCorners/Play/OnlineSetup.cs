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
    public static RoomClient? Attach(GameEngine engine, string serverHost, int serverPort, TextWriter stderr)
    {
        var path = Path.Combine(AppContext.BaseDirectory, NetworkSettings.FileName);
        var settings = NetworkSettings.Load(path, out var error);
        if (error != null) stderr.WriteLine($"fourcorners: network settings: {error}; online play uses the defaults.");
        if (serverHost != null)
        {
            settings.ServerHost = serverHost;
            settings.ServerPort = serverPort;
            settings.Servers = []; // the one server asked for, not the list of the file
        }
        using (EngineContext.Enter(engine)) OnlineConfig.Current = new OnlineConfig { version = ReadVersion(path) };
        if (settings.Validate() is string problem)
        {
            stderr.WriteLine($"fourcorners: online play is off: {problem} (see {path}).");
            return null;
        }
        return RoomClient.Attach(engine, settings);
    }

    /// <summary>
    /// On a game clock running <paramref name="factor"/> times the wall clock (--clock-factor), each online
    /// match pushes its messages out that many times more often, so that as many flushes fall in each second
    /// of game time as at the normal pace. The state-stream rate stays: raised with the clock it would pass
    /// the room server's per-client message limit.
    /// </summary>
    public static void KeepSendRateWithClock(GameEngine engine, double factor)
    {
        if (factor <= 1) return;
        OnlineMatchManager? scaled = null;
        engine.Scenes.SceneLoaded += _ =>
        {
            using var _ctx = EngineContext.Enter(engine);
            var m = OnlineMatchManager.Instance;
            if (m == null || m == scaled) return;
            scaled = m;
            m.sendRate = (int)Math.Min(10_000, Math.Round(m.sendRate * factor));
        };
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
