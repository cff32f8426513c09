using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FourCorners.Net.Protocol;
using LiteNetLib;

namespace FourCorners.RoomServerHost;

/// <summary>
/// A light protocol client for the load tool: no engine, no objects beyond one spawned view. It
/// streams a time-stamped payload and now and then sends a time-stamped remote call; what it
/// receives from its room partner gives the relay latency.
/// </summary>
internal sealed class LoadClient : ILiteNetEventListener
{
    public const int PayloadBytes = 52; // a die's position, rotation and two velocities
    private static readonly Dictionary<string, string> Key = new() { ["ZandorTypeGamePVPRuleVietnamSizeRoom2"] = "ZandorTypeGamePVPRuleVietnamSizeRoom2" };

    private readonly LiteNetManager manager;
    private readonly LatencyHistogram histogram;
    private readonly Stopwatch clock;
    private readonly PacketWriter writer = new(128);
    private LiteNetPeer? peer;
    private bool creates;
    private long lastUpdate;
    /// <summary>A set of servers sent this client to the one hosting its room: join there with the ticket.</summary>
    private (string room, string ticket)? handOver;

    public LoadClient(Stopwatch clock, LatencyHistogram histogram, bool nativeSockets)
    {
        this.clock = clock;
        this.histogram = histogram;
        manager = new LiteNetManager(this) { IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = 10000, UseNativeSockets = nativeSockets };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0, true);
        lastUpdate = clock.ElapsedTicks;
        Socket = SocketField?.GetValue(manager) as Socket;
    }

    // The library keeps its socket to itself; the load tool only reads it to poll many at once.
    private static readonly System.Reflection.FieldInfo? SocketField =
        typeof(LiteNetManager).GetField("_udpSocketv4", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    /// <summary>The client's UDP socket, for readiness polling; null when it cannot be had.</summary>
    public Socket? Socket { get; }

    public bool Connected;
    public bool InRoom;
    public bool Failed;
    public int Actor;
    public int ViewId;
    public long NextSendTicks;
    public int Ticks;
    public long Received;

    private IPEndPoint? server;
    private string appId = "";

    public void Connect(IPEndPoint server, string appId, bool createRoom)
    {
        this.server = server;
        this.appId = appId;
        creates = createRoom;
        peer = manager.Connect(server, Wire.ConnectRequest(appId, "1.2"));
    }

    // The time of the pass is handed in: reading the clock costs more than an idle client's turn.

    /// <summary>Reads what arrived and sends the acknowledgements at once.</summary>
    public void Receive(long now)
    {
        manager.PollEvents();
        Flush(now);
    }

    /// <summary>Pushes queued packets (data, acks, pings, resends).</summary>
    public void Flush(long now)
    {
        manager.ManualUpdate((float)((now - lastUpdate) * 1000.0 / Stopwatch.Frequency));
        lastUpdate = now;
    }

    /// <summary>Keeps the connection's timers going when nothing was sent or received for a while.</summary>
    public void Service(long now, long everyTicks)
    {
        if (now - lastUpdate >= everyTicks) Flush(now);
    }

    /// <summary>One stream update (and every <paramref name="callEvery"/>th tick a remote call).</summary>
    public void Tick(int callEvery)
    {
        if (!InRoom || ViewId == 0) return;
        int micros = (int)(clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency);
        var w = writer.Reset().Put(MessageType.Stream).Put(ViewId).Put(micros);
        for (int i = 4; i < PayloadBytes; i += 4) w.Put(0.5f);
        peer!.Send(w.Span, DeliveryMethod.Sequenced); // in a room, so connected
        if (++Ticks % callEvery == 0)
        {
            w = writer.Reset().Put(MessageType.Rpc).Put(ViewId).Put((byte)0).Put("SetDiceValue");
            Wire.PutArgs(w, new object[] { ViewId, micros });
            peer.Send(w.Span, DeliveryMethod.ReliableOrdered);
        }
    }

    public void Stop() => manager.Stop();

    public void OnPeerConnected(LiteNetPeer p)
    {
        if (p != peer) return;
        Connected = true;
        var w = writer.Reset();
        if (handOver is { } h)
        {
            p.Send(w.Put(MessageType.JoinWithTicket).Put(h.room).Put(h.ticket).Span, DeliveryMethod.ReliableOrdered);
            handOver = null;
            return;
        }
        if (creates)
        {
            w.Put(MessageType.CreateRoom).Put("").Put((byte)2);
            Wire.PutProperties(w, Key);
            w.Put((byte)1).Put(Key.Keys.First());
        }
        else
        {
            w.Put(MessageType.JoinRandom).Put((byte)2);
            Wire.PutProperties(w, Key);
            w.Put((byte)0);
        }
        p.Send(w.Span, DeliveryMethod.ReliableOrdered);
    }

    public void OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info)
    {
        if (p != peer) return; // the server left behind at a hand-over
        if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData != null &&
            Wire.ReadReason(info.AdditionalData.RawData.AsSpan(info.AdditionalData.Position, info.AdditionalData.AvailableBytes), out var code, out var text) &&
            code == RejectCode.Redirect && int.TryParse(text, out var port))
        {
            peer = manager.Connect(new IPEndPoint(server!.Address, port), Wire.ConnectRequest(appId, "1.2")); // rejected after our own connect
            return;
        }
        Connected = false;
        InRoom = false;
        Failed = true;
    }

    public void OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var data = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
        if (data.Length == 0) return;
        var r = new PacketReader(data[1..]);
        switch ((MessageType)data[0])
        {
            case MessageType.JoinedRoom:
                r.String(ProtocolLimits.MaxRoomNameBytes);
                Actor = r.Int();
                InRoom = true;
                ViewId = Actor * 1000 + 1;
                var w = writer.Reset().Put(MessageType.Instantiate).Put(ViewId).Put(false).Put((byte)0).Put("Dice")
                    .Put(System.Numerics.Vector3.Zero).Put(System.Numerics.Quaternion.Identity);
                p.Send(w.Span, DeliveryMethod.ReliableOrdered);
                break;
            case MessageType.JoinRandomFailed:
                creates = true;
                OnPeerConnected(p);
                break;
            case MessageType.HandOver:
            {
                var address = r.String(ProtocolLimits.MaxAddressBytes);
                var room = r.String(ProtocolLimits.MaxRoomNameBytes);
                var ticket = r.String(ProtocolLimits.MaxTicketBytes);
                int colon = address.LastIndexOf(':');
                if (!r.Done() || colon <= 0 || !IPAddress.TryParse(address[..colon], out var ip) || !int.TryParse(address[(colon + 1)..], out var port)) { Failed = true; break; }
                handOver = (room, ticket);
                var old = peer;
                server = new IPEndPoint(ip, port);
                peer = manager.Connect(server, Wire.ConnectRequest(appId, "1.2"));
                manager.DisconnectPeer(old);
                break;
            }
            case MessageType.StreamRelay:
            {
                r.Int();
                int stamp = r.Int();
                Record(stamp);
                break;
            }
            case MessageType.RpcRelay:
            {
                r.Int(); r.Int(); r.String(64);
                var args = Wire.Args(ref r);
                if (args.Length == 2 && args[1] is int stamp) Record(stamp);
                break;
            }
        }
    }

    private void Record(int stampMicros)
    {
        Received++;
        int now = (int)(clock.ElapsedTicks * 1_000_000 / Stopwatch.Frequency);
        histogram.Add(now - stampMicros);
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
    public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    public void OnMessageDelivered(LiteNetPeer p, object userData) { }
    public void OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }
}
