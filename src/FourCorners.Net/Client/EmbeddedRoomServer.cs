using System.Net.Sockets;
using FourCorners.Engine;
using FourCorners.Net.Server;

namespace FourCorners.Net.Client;

/// <summary>A room server the game starts in-process when its server is this machine and nobody holds the port.</summary>
internal static class EmbeddedRoomServer
{
    /// <summary>
    /// Holds the port with a server of our own when nobody else does; if another copy of the game
    /// (or a server) already holds it, binding fails and we simply connect to that one (null).
    /// </summary>
    public static RoomServer? TryStart(NetworkSettings settings, string bindAddress, EngineLog log)
    {
        var server = new RoomServer(new RoomServerOptions
        {
            Port = settings.ServerPort,
            BindAddress = bindAddress,
            ApplicationId = settings.ApplicationId,
        });
        try
        {
            server.Start();
            log.Info($"Started an embedded room server on port {server.Port}");
            return server;
        }
        catch (SocketException)
        {
            log.Debug($"Port {settings.ServerPort} is held by another server; connecting to it");
            server.Dispose();
            return null;
        }
    }
}
