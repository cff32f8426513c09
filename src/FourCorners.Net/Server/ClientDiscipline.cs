using System.Collections.Concurrent;
using System.Diagnostics;
using FourCorners.Net.Protocol;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace FourCorners.Net.Server;

/// <summary>
/// The limits on what a client sends: its message rate and its broken rules, counted, answered and
/// ended with a disconnect. Disconnects wait until no lock is held (the library takes its own locks to
/// disconnect); a client kicked while only its room's lock is held leaves the room under the gate
/// right after, since the gate comes first.
/// </summary>
internal sealed class ClientDiscipline
{
    private readonly ServerContext server;
    /// <summary>Takes a kicked client out of its room; called under the gate.</summary>
    private readonly Action<ClientSession> leaveKicked;
    private readonly ConcurrentQueue<(LiteNetPeer peer, byte[] reason)> pendingDisconnects = new();
    private readonly ConcurrentQueue<(ClientSession session, byte[] reason)> pendingKicks = new();

    public ClientDiscipline(ServerContext server, Action<ClientSession> leaveKicked)
    {
        this.server = server;
        this.leaveKicked = leaveKicked;
    }

    private RoomServerOptions Options => server.Options;

    /// <summary>Token bucket: false (and the client kicked) when it sends faster than it may.</summary>
    public bool TakeMessage(ClientSession s)
    {
        bool allowed;
        lock (s) allowed = s.TakeToken(server.Now, Options.MessagesPerSecond, Options.MessageBurst, Stopwatch.Frequency);
        if (!allowed) Kick(s, RejectCode.MessageRate, "message rate exceeded");
        return allowed;
    }

    /// <summary>Counts a broken rule, tells the client (unless the message was garbage) and drops it after too many.</summary>
    public void Violation(ClientSession s, RefusalCode code, string detail, bool sendRefusal = true)
    {
        int violations = Interlocked.Increment(ref s.Violations);
        if (code == RefusalCode.Malformed) Interlocked.Increment(ref server.Stats.malformed);
        else Interlocked.Increment(ref server.Stats.refusals);
        if (violations <= Options.LoggedViolationsPerClient)
            server.Log.LogWarning("Refused {Code} from {Client}: {Detail}", code, s, detail);
        else if (violations == Options.LoggedViolationsPerClient + 1)
            server.Log.LogWarning("{Client} keeps breaking the rules; further refusals are only counted", s);
        if (sendRefusal)
            server.Send(s, server.Writer.Reset().Put(MessageType.Refused).Put((byte)code).Put(ServerContext.Truncate(detail, ProtocolLimits.MaxReasonBytes)).Span);
        if (violations >= Options.MaxViolations) Kick(s, RejectCode.Violations, "too many refused messages");
    }

    public void Malformed(ClientSession s, MessageType type, string error) =>
        Violation(s, RefusalCode.Malformed, $"malformed {type}: {error}", sendRefusal: false);

    /// <summary>A room operation needs a client that is in no room and has no search on its way.</summary>
    public bool ReadyForRoom(ClientSession s, string what)
    {
        if (s.Room != null) { Violation(s, RefusalCode.AlreadyInRoom, $"{what} while in a room"); return false; }
        if (s.Matching) { Violation(s, RefusalCode.AlreadyInRoom, $"{what} while a search runs"); return false; }
        return true;
    }

    public void Kick(ClientSession s, RejectCode code, string reason)
    {
        lock (s)
        {
            if (s.Kicked) return;
            s.Kicked = true; // from now on nothing is taken from it or relayed to it
        }
        Interlocked.Increment(ref server.Stats.kickedClients);
        server.Log.LogWarning("Disconnecting {Client}: {Reason}", s, reason);
        if (Monitor.IsEntered(server.Gate))
        {
            leaveKicked(s);
            pendingDisconnects.Enqueue((s.Peer, Wire.Reason(code, reason)));
        }
        // Only the room's lock is held, and the gate comes first: it leaves the room right after.
        else pendingKicks.Enqueue((s, Wire.Reason(code, reason)));
    }

    /// <summary>Drops the connection once no lock is held.</summary>
    public void Disconnect(LiteNetPeer peer, byte[] reason) => pendingDisconnects.Enqueue((peer, reason));

    /// <summary>Carries out the kicks and disconnects decided meanwhile; called with no lock held.</summary>
    public void DropPending()
    {
        while (pendingKicks.TryDequeue(out var kick))
        {
            lock (server.Gate) leaveKicked(kick.session);
            pendingDisconnects.Enqueue((kick.session.Peer, kick.reason));
        }
        while (pendingDisconnects.TryDequeue(out var drop)) drop.peer.NetManager.DisconnectPeer(drop.peer, drop.reason);
    }
}
