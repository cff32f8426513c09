using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using FourCorners.Net.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// Who may connect: the connection request checks (protocol, application, rate per source address,
/// free slots), the spread over the shards, and connections that have not spoken yet. A connection
/// holds a client slot only from its first message; one that stays silent is dropped. Refused requests
/// and bad datagrams are logged once per source and interval. Touches no room: no gate.
/// </summary>
internal sealed class ConnectionAdmission
{
    private readonly ServerContext server;
    private readonly ClientDiscipline discipline;
    /// <summary>The shards' sockets; the first is the front door.</summary>
    private readonly LiteNetManager[] managers;
    /// <summary>Per source address: connection request rate and connections that have not spoken yet.</summary>
    private readonly SourceLimits sources;
    private readonly LogThrottle sourceLog;
    /// <summary>Accepted connections in order, until their first message (or the pending timeout).</summary>
    private readonly ConcurrentQueue<ClientSession> pendingSessions = new();
    private int pendingCount, establishedCount, nextShard;

    public ConnectionAdmission(ServerContext server, ClientDiscipline discipline, LiteNetManager[] managers)
    {
        this.server = server;
        this.discipline = discipline;
        this.managers = managers;
        var options = server.Options;
        sources = new SourceLimits(options.ConnectionsPerSecondPerAddress, options.ConnectionBurstPerAddress, Stopwatch.Frequency);
        sourceLog = new LogThrottle(TimeSpan.FromSeconds(options.SourceLogIntervalSeconds), Stopwatch.Frequency);
    }

    private RoomServerOptions Options => server.Options;
    private ILogger Log => server.Log;

    public void OnConnectionRequest(LiteConnectionRequest request, int shardOfRequest)
    {
        var address = request.RemoteEndPoint.Address;
        long now = server.Now;
        if (!sources.TakeConnectionRequest(address, now))
        {
            Reject(request, RejectCode.ServerFull, "too many connection requests from this address", null);
            return;
        }
        var data = request.Data;
        var bytes = data.RawData.AsSpan(data.Position, data.AvailableBytes);
        if (!Wire.ReadConnectRequest(bytes, out var protocol, out var appId, out var gameVersion, out var error))
        {
            Reject(request, RejectCode.BadRequest, "malformed connection request", error);
            return;
        }
        if (protocol != ProtocolLimits.ProtocolVersion)
        {
            Reject(request, RejectCode.ProtocolVersion, $"protocol {protocol} is not spoken here", null);
            return;
        }
        if (!string.Equals(appId, Options.ApplicationId, StringComparison.Ordinal))
        {
            Reject(request, RejectCode.InvalidApplicationId, "unknown application identifier", null);
            return;
        }
        // Only clients that have spoken hold a slot; connections that have not (a replayed request) are
        // few per address, few in all, and dropped soon.
        if (Volatile.Read(ref establishedCount) >= Options.MaxClients)
        {
            Reject(request, RejectCode.ServerFull, "server is full", null);
            return;
        }
        if (Volatile.Read(ref pendingCount) >= Options.MaxPendingConnections)
        {
            Reject(request, RejectCode.ServerFull, "server is busy with new connections", null);
            return;
        }
        // The front door spreads clients over the shards, round robin.
        if (managers.Length > 1 && shardOfRequest == 0)
        {
            int shard = (int)((uint)Interlocked.Increment(ref nextShard) % (uint)managers.Length);
            if (shard != 0)
            {
                request.Reject(Wire.Reason(RejectCode.Redirect, managers[shard].LocalPort.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                return;
            }
        }
        if (!sources.AddPending(address, now, Options.MaxPendingPerAddress))
        {
            Reject(request, RejectCode.ServerFull, "too many new connections from this address", null);
            return;
        }
        var peer = request.Accept();
        if (peer == null) { sources.RemovePending(address); return; }
        server.Prepare(peer);
        var session = new ClientSession(peer, gameVersion, now, Options.MessageBurst) { AcceptedAtTicks = now, Address = address };
        peer.Tag = session;
        Interlocked.Increment(ref pendingCount);
        pendingSessions.Enqueue(session);
    }

    private void Reject(LiteConnectionRequest request, RejectCode code, string reason, string? detail)
    {
        Interlocked.Increment(ref server.Stats.rejectedConnections);
        var address = request.RemoteEndPoint.Address;
        // One line per address per interval: a flood of requests must not become a flood of log lines.
        if (sourceLog.Allow("request " + address, server.Now, out int held))
            Log.LogWarning("Connection from {EndPoint} refused: {Reason}{Detail}{Held}", request.RemoteEndPoint, reason,
                detail != null ? $" ({detail})" : "", held > 0 ? $" ({held} more refused from {address} since the last report)" : "");
        request.Reject(Wire.Reason(code, reason));
    }

    /// <summary>What the library says about a datagram it received (a bad one), with its source, once per source per interval.</summary>
    public void LibrarySaysAboutDatagram(LogLevel level, string text, IPEndPoint source)
    {
        if (level < LogLevel.Information) { Log.Log(level, "Network library: {Message} (from {Source})", text, source); return; }
        Interlocked.Increment(ref server.Stats.badDatagrams);
        if (sourceLog.Allow("datagram " + source.Address, server.Now, out int held))
            Log.LogWarning("Bad datagram from {Source}: {Message}{Held}", source, text, held > 0 ? $" ({held} more from {source.Address} since the last report)" : "");
    }

    /// <summary>A connection's first message: from now on it holds a client slot.</summary>
    public void Establish(ClientSession s)
    {
        lock (s)
        {
            if (s.Established) return;
            s.Established = true;
        }
        Interlocked.Decrement(ref pendingCount);
        sources.RemovePending(s.Address);
        if (Interlocked.Increment(ref establishedCount) > Options.MaxClients) discipline.Kick(s, RejectCode.ServerFull, "server is full");
    }

    /// <summary>The connection ended: it gives back its client slot, or its place among those that had not spoken.</summary>
    public void CountOut(ClientSession s)
    {
        bool wasEstablished;
        lock (s)
        {
            wasEstablished = s.Established;
            s.Established = true; // counted out once, here
        }
        if (wasEstablished) Interlocked.Decrement(ref establishedCount);
        else
        {
            Interlocked.Decrement(ref pendingCount);
            sources.RemovePending(s.Address);
        }
    }

    /// <summary>
    /// Every quarter second: drops connections that were accepted but never spoke, and writes the counts
    /// of log lines held back per source.
    /// </summary>
    public void Housekeeping()
    {
        try
        {
            long now = server.Now;
            long limit = Options.PendingTimeoutMs * Stopwatch.Frequency / 1000;
            while (pendingSessions.TryPeek(out var s) && (s.Established || s.Peer.Tag != s || now - s.AcceptedAtTicks > limit))
            {
                pendingSessions.TryDequeue(out _);
                if (s.Established || s.Peer.Tag != s) continue;
                lock (s)
                {
                    if (s.Established) continue;
                    s.Kicked = true;
                }
                Interlocked.Increment(ref server.Stats.silentDropped);
                s.Peer.NetManager.DisconnectPeer(s.Peer, Wire.Reason(RejectCode.BadRequest, "no message after connecting"));
            }
            foreach (var (key, held) in sourceLog.Due(now))
                Log.LogWarning("{Held} more {What} since the last report", held, key.StartsWith("request ", StringComparison.Ordinal) ? "refused connection requests from " + key[8..] : "bad datagrams from " + key[9..]);
        }
        catch (Exception e)
        {
            Log.LogError(e, "Error in the server's housekeeping");
        }
    }
}
