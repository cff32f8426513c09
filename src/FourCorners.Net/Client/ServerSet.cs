using System.Net;
using System.Net.Sockets;

namespace FourCorners.Net.Client;

/// <summary>
/// Which server a client connects to. A set of servers: the client may reach any of them (a list in
/// the settings: it starts at a random one and tries the next when one cannot be reached). When the
/// server it reached finds its room on another one, it sends that server's address and a ticket; the
/// client connects there and joins with the ticket, and a connection made again (to come back after a
/// drop) goes to that server too. It writes the chosen host and port into the client's settings.
/// </summary>
internal sealed class ServerSet
{
    private const int MaxHandOvers = 3;
    private readonly NetworkSettings settings;
    private int serverChoice = -1, serversTried;
    /// <summary>
    /// The server the last hand-over sent this client to: it hosts the room, so a connection made again
    /// (to come back after a drop) goes there, not to the server first reached.
    /// </summary>
    private string? hostingServer;
    private (string host, int port)? configuredServer;
    private (string room, string ticket)? pendingHandOver;

    /// <param name="settings">The client's own copy, whose server host and port this set chooses.</param>
    public ServerSet(NetworkSettings settings) => this.settings = settings;

    /// <summary>Servers this client was handed over to since it connected.</summary>
    public int HandOvers { get; private set; }

    /// <summary>The server to connect to now: the one hosting this client's room, else one of the list (a random one first), else the configured one.</summary>
    public void Choose()
    {
        HandOvers = 0;
        ChooseServer();
    }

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

    /// <summary>The chosen server's address, or null with the reason when its name cannot be resolved.</summary>
    public IPEndPoint? Resolve(out string failure)
    {
        failure = "";
        try { return Resolve(); }
        catch (SocketException e) { failure = $"cannot resolve {settings.ServerHost}: {e.SocketErrorCode}"; }
        // A name the resolver refuses, or one with no IPv4 address.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { failure = $"cannot resolve the server host: {e.Message}"; }
        return null;
    }

    private IPEndPoint Resolve()
    {
        if (NetworkSettings.CheckHost(settings.ServerHost) is string bad) throw new ArgumentException(bad);
        if (!IPAddress.TryParse(settings.ServerHost, out var ip))
        {
            if (string.Equals(settings.ServerHost, "localhost", StringComparison.OrdinalIgnoreCase)) ip = IPAddress.Loopback;
            else ip = Dns.GetHostAddresses(settings.ServerHost).First(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        if (!IPAddress.IsLoopback(ip) && NetworkSettings.IsThisMachine(settings.ServerHost)) ip = IPAddress.Loopback;
        return new IPEndPoint(ip, settings.ServerPort);
    }

    /// <summary>The chosen server could not be reached: the next one, until each of the list was tried once.</summary>
    public bool TryNext([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IPEndPoint? endPoint)
    {
        endPoint = null;
        if (hostingServer != null)
        {
            // The room's server cannot be reached: back to the configured ones.
            hostingServer = null;
            ChooseServer();
            endPoint = Resolve(out _);
            return endPoint != null || TryNext(out endPoint);
        }
        var list = settings.Servers;
        if (list == null || serversTried >= list.Length) return false;
        serverChoice = (serverChoice + 1) % list.Length;
        serversTried++;
        UseServer(list[serverChoice]);
        endPoint = Resolve(out _);
        return endPoint != null || TryNext(out endPoint);
    }

    private void UseServer(string address)
    {
        if (!NetworkSettings.TryParseAddress(address, out var host, out var port, out _)) return;
        settings.ServerHost = host;
        settings.ServerPort = port;
    }

    /// <summary>
    /// The server sends this client to the one hosting its room: that server's address, or null when
    /// the address is bad or the client was sent on too often. The room and ticket wait for the new connection.
    /// </summary>
    public IPEndPoint? HandOver(string address, string room, string ticket, out string problem)
    {
        problem = "";
        if (++HandOvers > MaxHandOvers) { problem = "too many"; return null; }
        if (!TryResolveAddress(address, out var endPoint)) { problem = "bad address"; return null; }
        hostingServer = address;
        pendingHandOver = (room, ticket);
        return endPoint;
    }

    /// <summary>The room and ticket of the hand-over this new connection was made for, once.</summary>
    public (string room, string ticket)? TakeHandOver()
    {
        var h = pendingHandOver;
        pendingHandOver = null;
        return h;
    }

    /// <summary>The connection ended: a hand-over on its way is off.</summary>
    public void DropHandOver() => pendingHandOver = null;

    /// <summary>The player left the room on purpose: nothing to come back to.</summary>
    public void ForgetHostingServer() => hostingServer = null;

    private static bool TryResolveAddress(string address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IPEndPoint? endPoint)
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
