/*
 * Checks what the server and the receiving clients let a client do to others. Most tests build a
 * Room with two full clients and a RawClient, which sends hand-made packets that the normal client
 * would not produce. Each test sends forbidden traffic, pumps until the refusal, drop or
 * disconnect shows, and then checks that the two full clients are unharmed and can still call each
 * other. Clients only progress while pumped, so each wait names those that must keep running.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using LiteNetLib;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class AuthorityTests
{
    /// <summary>
    /// A room for three that is full once the constructor returns: a creates it, b joins, and raw
    /// comes last, so raw is never the master at the start of a test.
    /// </summary>
    private sealed class Room : IDisposable
    {
        public readonly Server.RoomServer server;
        public readonly ListLogger log = new();
        public readonly TestPeer a, b;
        public readonly RawClient raw;
        public readonly int aObject;

        /// <summary>
        /// The order matters: a's object must have reached b before a test can check that b's copy
        /// survives, and raw counts as joined only when it has an actor number and a sees three
        /// players.
        /// </summary>
        public Room(Action<Server.RoomServerOptions>? tune = null)
        {
            server = StartServer(log, tune);
            a = new TestPeer(server.Port);
            b = new TestPeer(server.Port);
            Connect(a, b);
            JoinOrCreate(a, KeyVietnam2, 3, b);
            JoinOrCreate(b, KeyVietnam2, 3, a);
            // Instantiate works on the engine that is current, so a's engine must be entered
            // first; several engines live side by side in this process.
            using (EngineContext.Enter(a.Engine))
                aObject = a.Client.Instantiate(TestPeer.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewId;
            Assert.True(Pump(() => b.ProbeOf(aObject) != null, a, b));
            raw = new RawClient(server.Port);
            Assert.True(Pump(() => raw.connected, raw));
            raw.Send(RawClient.JoinRandom(KeyVietnam2, 3));
            Assert.True(Pump(() => raw.Actor != 0 && a.Client.CurrentRoom!.PlayerCount == 3, a, b, raw));
        }

        public IPumpable[] All => new IPumpable[] { a, b, raw };

        public void Dispose()
        {
            // The clients go before the server, so none of them is left running against a closed
            // one.
            raw.Dispose(); a.Dispose(); b.Dispose(); server.Dispose();
        }
    }

    [Fact]
    public void Objects_belong_to_their_owner_and_the_room_goes_on()
    {
        using var room = new Room();
        var (a, b, raw) = (room.a, room.b, room.raw);
        // Setting up the room may already have been refused something, so only the increase is
        // compared.
        long refusalsBefore = room.server.Stats.Refusals;

        // View ids are grouped by owner as actor number times 1000 plus an offset: with a as actor
        // 1 this asks for 1500, which lies in a's block.
        raw.Send(RawClient.Spawn(a.Client.LocalActorNumber * 1000 + 500));     // someone else's view ids
        raw.Send(RawClient.Spawn(raw.Actor * 1000 + 1, roomObject: true));     // room object without being master
        raw.Send(RawClient.Destroy(room.aObject));                             // someone else's object
        raw.Send(RawClient.Stream(room.aObject, new Vector3(6, 6, 6)), DeliveryMethod.Sequenced);
        raw.Send(RawClient.Rpc(5555, nameof(Probe.Note), false, "nowhere"));  // no such object
        raw.Send(RawClient.Rpc(room.aObject, nameof(Probe.Note), false, "forged")); // a call to someone else's object
        // Each of the six messages above must bring its own Refused reply; waiting for all six
        // also means that the server has dealt with them before the counts are read.
        Assert.True(Pump(() => raw.Of(MessageType.Refused).Count() >= 6, room.All));

        Assert.Equal(refusalsBefore + 6, room.server.Stats.Refusals);
        Assert.DoesNotContain("Note forged", b.ProbeOf(room.aObject)!.calls);
        // An absence proves nothing until there was time to arrive, so everyone is pumped a little
        // longer before looking for objects that must not exist or must not have gone.
        PumpFor(150, room.All);
        Assert.NotNull(b.ProbeOf(room.aObject));
        Assert.NotNull(a.ProbeOf(room.aObject));
        Assert.Null(b.Client.FindView(a.Client.LocalActorNumber * 1000 + 500));
        Assert.Null(b.Client.FindView(raw.Actor * 1000 + 1));
        Assert.NotEqual(new Vector3(6, 6, 6), b.ProbeOf(room.aObject)!.received);
        Assert.Contains(room.log.Lines, l => l.Contains("NotOwner"));

        // Its own object is fine, and the others keep playing.
        raw.Send(RawClient.Spawn(raw.Actor * 1000 + 2));
        using (EngineContext.Enter(a.Engine)) a.Scene.GetComponent<NetworkView>()!.RPC(nameof(Probe.Note), RpcTarget.All, "still here");
        Assert.True(Pump(() => b.ScenePrope.calls.Contains("Note still here") && b.Client.FindView(raw.Actor * 1000 + 2) != null, room.All));
    }

    [Fact]
    public void Only_declared_calls_with_the_exact_argument_types_run_on_receipt()
    {
        using var room = new Room();
        var (b, raw) = (room.b, room.raw);
        // View 7 is the scene object each client has, whose probe records the calls that run. The
        // checks here are made by the receiver, so the drops are read from b's log.
        raw.Send(RawClient.Rpc(7, "Explode", false));
        raw.Send(RawClient.Rpc(7, nameof(Probe.Hit), false, "7", 1));
        raw.Send(RawClient.Rpc(7, nameof(Probe.Hit), false, 7, 1, 2));
        raw.Send(RawClient.Rpc(7, nameof(Probe.Hit), false, 7f, 1));
        // GetType exists on every .NET object, so it shows that a method's mere existence does not
        // make it callable.
        raw.Send(RawClient.Rpc(7, "GetType", false));
        raw.Send(RawClient.Rpc(7, nameof(Probe.Mixed), false, 1, true, 0.5f, "x"));
        // A valid call sent last serves as a marker: once b has run it, the earlier ones have been
        // handled and the lists can be compared exactly.
        raw.Send(RawClient.Rpc(7, nameof(Probe.Hit), false, 7, 42));
        Assert.True(Pump(() => b.ScenePrope.calls.Contains("Hit 7 42"), room.All));
        Assert.Equal(new[] { "Mixed 1 True 0.5 x", "Hit 7 42" }, b.ScenePrope.calls);
        var dropped = b.Engine.Log.Kept!.Where(l => l.StartsWith("Remote call dropped")).ToList();
        // Seven calls were sent and two ran. The five dropped are Explode, the string argument,
        // the third argument, the float 7f, which is not converted to an integer, and GetType.
        Assert.Equal(5, dropped.Count);
        Assert.Contains(dropped, l => l.Contains("'Explode' is not callable remotely"));
        Assert.Contains(dropped, l => l.Contains("argument 0 must be Int32, got String"));
        Assert.Contains(dropped, l => l.Contains("takes 2 arguments, got 3"));
    }

    [Fact]
    public void A_sender_cannot_send_an_undeclared_call_and_local_calls_run_before_the_send_returns()
    {
        using var server = StartServer();
        using var a = new TestPeer(server.Port);
        Connect(a);
        JoinOrCreate(a, KeyVietnam2, 2);
        var view = a.Scene.GetComponent<NetworkView>();
        using (EngineContext.Enter(a.Engine))
        {
            view!.RPC("Explode", RpcTarget.All);
            view.RPC(nameof(Probe.Hit), RpcTarget.All, 7, "x");
            view.RPC(nameof(Probe.Note), RpcTarget.All, new string('x', 200));
            // A call refused for sending must not run locally either, although RpcTarget.All
            // includes the sender.
            Assert.Empty(a.ScenePrope.calls);
            view.RPC(nameof(Probe.Hit), RpcTarget.All, 7, 3);
            // Nothing is pumped between the call and this check, so the call can only have run
            // inside RPC itself.
            Assert.Equal(new[] { "Hit 7 3" }, a.ScenePrope.calls);
        }
        // One line for each refused call: the undeclared name, the wrong argument type and the
        // 200-character string.
        Assert.Equal(3, a.Engine.Log.Kept!.Count(l => l.StartsWith("Remote call not sent")));
    }

    [Fact]
    public void A_client_over_the_message_rate_is_disconnected_and_the_room_goes_on()
    {
        // The loop below sends 120 calls at once. A burst of 50 leaves 70 over, which would need
        // about 1.4 s at 50 a second, so the limit is surely passed.
        using var room = new Room(o => { o.MessagesPerSecond = 50; o.MessageBurst = 50; });
        for (int i = 0; i < 120; i++) room.raw.Send(RawClient.Rpc(7, nameof(Probe.Note), false, "spam"));
        Assert.True(Pump(() => room.raw.disconnect != null, room.All));
        Assert.Equal("message rate exceeded", room.raw.disconnectReason);
        Assert.True(Pump(() => room.a.Callbacks.Has($"leftRoom {room.raw.Actor}"), room.All));
        Assert.True(room.a.Client.InRoom && room.b.Client.InRoom);
        using (EngineContext.Enter(room.a.Engine)) room.a.Scene.GetComponent<NetworkView>()!.RPC(nameof(Probe.Note), RpcTarget.All, "after");
        Assert.True(Pump(() => room.b.ScenePrope.calls.Contains("Note after"), room.All));
    }

    [Fact]
    public void Malformed_packets_are_dropped_and_a_persistent_offender_is_disconnected()
    {
        // Five malformed packets stay just under this limit; the sixth offence, sent further down,
        // reaches it.
        using var room = new Room(o => o.MaxViolations = 6);
        var bad = new List<byte[]>
        {
            new byte[] { 200 },                                                  // unknown type
            new byte[] { (byte)MessageType.Rpc, 7, 0 },                          // cut short
            RawClient.Rpc(7, nameof(Probe.Note), false, "x").ToArray().Concat(new byte[] { 1 }).ToArray(), // trailing byte
            new PacketWriter().Put(MessageType.Rpc).Put(7).Put((byte)0).Put((ushort)60000).ToArray(),     // string longer than the packet
            new PacketWriter().Put(MessageType.Rpc).Put(7).Put((byte)0).Put("Hit").Put((byte)200).ToArray(), // too many arguments
        };
        foreach (var p in bad) room.raw.Send(p);
        Assert.True(Pump(() => room.server.Stats.MalformedPackets >= 5, room.All));
        Assert.True(room.raw.connected);
        // This call is well formed and would be relayed if sent reliably; only its delivery method
        // is wrong. It counts as the sixth violation and must not reach b.
        room.raw.Send(RawClient.Rpc(7, nameof(Probe.Note), false, "unordered"), DeliveryMethod.Unreliable);
        Assert.True(Pump(() => room.raw.disconnect != null, room.All));
        Assert.Equal("too many refused messages", room.raw.disconnectReason);
        Assert.DoesNotContain("Note unordered", room.b.ScenePrope.calls);
        Assert.True(room.a.Client.InRoom && room.b.Client.InRoom);
    }
}
