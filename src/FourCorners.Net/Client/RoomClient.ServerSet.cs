using System.Net;
using System.Net.Sockets;
using FourCorners.Net.Protocol;

namespace FourCorners.Net.Client;

/// <summary>
/// A set of servers: the client may reach any of them (a list in the settings: it starts at a random one
/// and tries the next when one cannot be reached). When the server it reached finds its room on another
/// one, it sends that server's address and a ticket; the client connects there and joins with the ticket.
/// To the game this is one join that takes a little longer (no second "connected" callback).
/// </summary>
public sealed partial class RoomClient
{
    private const int MaxHandOvers = 3;
    private (string room, string ticket)? pendingHandOver;
    private int handOvers;
    private int serverChoice = -1, serversTried;
    /// <summary>
    /// The server the last hand-over sent this client to: it hosts the room, so a connection made again
    /// (to come back after a drop) goes there, not to the server first reached.
    /// </summary>
    private string? hostingServer;
    private (string host, int port)? configuredServer;

    /// <summary>The server to connect to now: the one hosting this client's room, else one of the list (a random one first), else the configured one.</summary>
    private void ChooseServer()
    {
        configuredServer ??= (settings.ServerHost, settings.ServerPort);
        if (hostingServer != null)
        {
            UseServer(hostingServer);
            return;
        }
        (settings.ServerHost, settings.ServerPort) = configuredServer.Value;
        var list = settings.Servers;
        if (list == null || list.Length == 0) return;
        if (serverChoice < 0) serverChoice = Random.Shared.Next(list.Length);
        serversTried = 1;
        UseServer(list[serverChoice]);
    }

    /// <summary>The server of the list could not be reached: the next one, until each was tried once.</summary>
    private bool TryNextServer()
    {
        if (hostingServer != null)
        {
            // The room's server cannot be reached: back to the configured ones.
            hostingServer = null;
            ChooseServer();
            IPEndPoint first;
            try { first = ResolveServer(); }
            catch (Exception e) when (e is SocketException or ArgumentException or InvalidOperationException) { return TryNextServer(); }
            redirected = false;
            StartConnect(first);
            return true;
        }
        var list = settings.Servers;
        if (list == null || serversTried >= list.Length) return false;
        serverChoice = (serverChoice + 1) % list.Length;
        serversTried++;
        UseServer(list[serverChoice]);
        IPEndPoint endPoint;
        try { endPoint = ResolveServer(); }
        catch (Exception e) when (e is SocketException or ArgumentException or InvalidOperationException) { return TryNextServer(); }
        Log.Debug($"Server unreachable; trying {settings.ServerHost}:{settings.ServerPort}");
        redirected = false;
        StartConnect(endPoint);
        return true;
    }

    private void UseServer(string address)
    {
        if (!NetworkSettings.TryParseAddress(address, out var host, out var port, out _)) return;
        settings.ServerHost = host;
        settings.ServerPort = port;
    }

    /// <summary>Servers this client was handed over to since it connected (tests, logs).</summary>
    public int HandOvers => handOvers;

    private void HandOverTo(string address, string room, string ticket)
    {
        if (State is not (Engine.Network.ClientState.JoiningRoom or Engine.Network.ClientState.CreatingRoom))
        {
            Log.Warning($"Hand-over while {State} dropped");
            return;
        }
        if (++handOvers > MaxHandOvers || !TryResolve(address, out var endPoint))
        {
            Log.Warning($"Hand-over to '{Engine.Network.RemoteCallRegistry.Printable(address)}' refused ({(handOvers > MaxHandOvers ? "too many" : "bad address")})");
            State = Engine.Network.ClientState.ConnectedToMaster;
            Raise(t => t.OnJoinRoomFailed(JoinFailure.RoomClosed, "The room could not be reached."));
            return;
        }
        Log.Debug($"Handed over to {endPoint} for room {room}");
        hostingServer = address;
        var old = peer;
        pendingHandOver = (room, ticket);
        redirected = false;
        peer = null; // the old connection's end is not ours to report
        if (old != null) manager.DisconnectPeer(old);
        StartConnect(endPoint!);
    }

    /// <summary>On the new connection: join with the ticket. True when this connection was a hand-over.</summary>
    private bool CompleteHandOver()
    {
        if (pendingHandOver is not { } h) return false;
        pendingHandOver = null;
        State = Engine.Network.ClientState.JoiningRoom;
        SendReliable(writer.Reset().Put(MessageType.JoinWithTicket).Put(h.room).Put(h.ticket));
        Flush();
        return true;
    }

    private static bool TryResolve(string address, out IPEndPoint? endPoint)
    {
        endPoint = null;
        int colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            return false;
        var host = address[..colon].Trim('[', ']');
        if (!IPAddress.TryParse(host, out var ip))
        {
            try
            {
                ip = string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
                    : Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            }
            catch (Exception e) when (e is SocketException or ArgumentException) { ip = null; }
        }
        if (ip == null) return false;
        endPoint = new IPEndPoint(ip, port);
        return true;
    }
}
