/*
 * Speaks the server's wire protocol directly over LiteNetLib, with no engine or RoomClient in
 * between, so a test can send messages in any order and with any ids. The constructor starts the
 * connection, and Frame must then be pumped for anything to arrive. Incoming packets are stored
 * whole in received, where Of picks them out by type. The static builders at the end only lay out
 * bytes and check nothing, so the server's answer is what a test observes.
 */
using System.Net;
using System.Net.Sockets;
using FourCorners.Net.Protocol;
using LiteNetLib;

namespace FourCorners.Net.Tests;

/// <summary>A bare protocol client that sends whatever a test crafts, to see what the server lets through.</summary>
public sealed class RawClient : ILiteNetEventListener, IPumpable, IDisposable
{
    private readonly LiteNetManager manager;
    public LiteNetPeer peer;
    public readonly List<byte[]> received = new();
    public DisconnectInfo? disconnect;
    public string disconnectReason = "";
    public bool connected;

    public RawClient(int port, string appId = NetHarness.AppId, string version = "1.2")
    {
        manager = new LiteNetManager(this) { IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = 5000 };
        // Port 0 lets the system pick a free one. The last argument selects manual mode, in which
        // the library runs no threads of its own and depends on Frame.
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0, true);
        // The peer exists at once, but the connection is open only when OnPeerConnected has set
        // connected.
        peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), Wire.ConnectRequest(appId, version));
    }

    public int Actor { get; private set; }

    public void Frame()
    {
        manager.PollEvents();
        // Each frame counts as 16 ms whatever the real time, so the 5000 ms timeout takes about
        // 313 frames without a packet.
        manager.ManualUpdate(16);
    }

    public void Send(byte[] packet, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => peer.Send(packet, method);
    public void Send(PacketWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => peer.Send(w.ToArray(), method);

    /// <summary>
    /// The first byte of a packet is its message type. Empty packets are skipped, since they have
    /// no byte to compare.
    /// </summary>
    public IEnumerable<byte[]> Of(MessageType type) => received.Where(p => p.Length > 0 && p[0] == (byte)type);

    public void OnPeerConnected(LiteNetPeer p) => connected = true;
    public void OnPeerDisconnected(LiteNetPeer p, DisconnectInfo info)
    {
        disconnect = info;
        connected = false;
        // The raw buffer can be larger than the payload, so the reason is read only from Position
        // over AvailableBytes. Without a readable reason the text stays empty.
        if (info.AdditionalData != null && info.AdditionalData.AvailableBytes > 0 &&
            Wire.ReadReason(info.AdditionalData.RawData.AsSpan(info.AdditionalData.Position, info.AdditionalData.AvailableBytes), out _, out var text))
            disconnectReason = text;
    }
    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    public void OnNetworkReceive(LiteNetPeer p, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // The reader is recycled when this handler returns, because AutoRecycle is on, so the
        // bytes must be copied out before they are stored.
        var bytes = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes).ToArray();
        received.Add(bytes);
        if (bytes.Length > 0 && bytes[0] == (byte)MessageType.JoinedRoom)
        {
            var r = new PacketReader(bytes.AsSpan(1));
            // Fields can only be read in order: the string before the actor number has to be
            // consumed first. Actor stays 0 until this message arrives.
            r.String(64);
            Actor = r.Int();
        }
    }
    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    public void OnNetworkLatencyUpdate(LiteNetPeer p, int latency) { }
    public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();
    public void OnMessageDelivered(LiteNetPeer p, object userData) { }
    public void OnPeerAddressChanged(LiteNetPeer p, IPEndPoint previousAddress) { }

    public void Dispose() => manager.Stop();

    /// <summary>Gone without a word, like a killed process: the socket closes and no goodbye is sent.</summary>
    public void Vanish() => manager.Stop(false);

    // ----- crafted messages -----
    public static PacketWriter JoinRandom(Dictionary<string, string> key, byte seats)
    {
        var w = new PacketWriter().Put(MessageType.JoinRandom).Put(seats);
        Wire.PutProperties(w, key);
        return w.Put((byte)0);
    }

    public static PacketWriter JoinOrCreate(Dictionary<string, string> key, byte seats)
    {
        var w = new PacketWriter().Put(MessageType.JoinOrCreate).Put(seats);
        Wire.PutProperties(w, key);
        return w;
    }

    public static PacketWriter Create(Dictionary<string, string> key, byte seats)
    {
        var w = new PacketWriter().Put(MessageType.CreateRoom).Put("").Put(seats);
        Wire.PutProperties(w, key);
        // The property names follow the properties as a second list, led by a count in one byte,
        // so a key can hold at most 255 entries.
        w.Put((byte)key.Count);
        foreach (var k in key.Keys) w.Put(k);
        return w;
    }

    /// <summary>
    /// The view id goes out as given, even one that belongs to another actor.
    /// </summary>
    public static PacketWriter Spawn(int viewId, bool roomObject = false, string template = "Probe") =>
        new PacketWriter().Put(MessageType.Instantiate).Put(viewId).Put(roomObject).Put((byte)0).Put(template)
            .Put(System.Numerics.Vector3.Zero).Put(System.Numerics.Quaternion.Identity);

    public static PacketWriter Rpc(int viewId, string method, bool buffered, params object[] args)
    {
        var w = new PacketWriter().Put(MessageType.Rpc).Put(viewId).Put((byte)(buffered ? 1 : 0)).Put(method);
        // The arguments come last, after the id, the buffered flag as 1 or 0, and the method name.
        // The names and types are not compared with the catalogue here.
        Wire.PutArgs(w, args);
        return w;
    }

    public static PacketWriter Stream(int viewId, System.Numerics.Vector3 v) =>
        new PacketWriter().Put(MessageType.Stream).Put(viewId).Put(v);

    public static PacketWriter Destroy(int viewId) => new PacketWriter().Put(MessageType.Destroy).Put(viewId);
}
