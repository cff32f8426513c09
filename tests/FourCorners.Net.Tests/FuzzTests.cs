/*
 * Feeds the server and the wire format with input that breaks the rules. The fuzz test lets two
 * real clients play in a room while other clients send damaged messages and a bare socket sends
 * random bytes; the room must keep all its calls in order and the server must keep running. The
 * protocol tests work without a server: they hand bytes straight to the readers and check that bad
 * input sets a failure state instead of throwing, and that good input comes back unchanged.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;
using LiteNetLib;
using NetworkStream = FourCorners.Engine.Network.NetworkStream;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class FuzzTests
{
    [Fact]
    public void Random_and_mutated_packets_do_not_stop_the_server_or_a_real_room()
    {
        var log = new ListLogger();
        using var server = StartServer(log, o => o.MaxViolations = 40);
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        JoinOrCreate(a, KeyVietnam2, 2, b);
        JoinOrCreate(b, KeyVietnam2, 2, a);
        // A fixed seed repeats the same sequence of random choices, though the number of rounds
        // still depends on how fast the machine is.
        var random = new Random(1234);
        // Well-formed messages to start from, so that a small mutation leaves most of a message
        // intact and reaches deeper than random bytes would.
        var seeds = new List<byte[]>
        {
            RawClient.JoinRandom(KeyVietnam2, 2).ToArray(),
            RawClient.Create(Key("Fuzz", 2), 2).ToArray(),
            RawClient.Spawn(1001).ToArray(),
            RawClient.Spawn(2001, roomObject: true).ToArray(),
            RawClient.Rpc(7, nameof(Probe.Mixed), true, 1, true, 2f, "s").ToArray(),
            RawClient.Stream(1001, System.Numerics.Vector3.One).ToArray(),
            RawClient.Destroy(1001).ToArray(),
            new byte[] { (byte)MessageType.LeaveRoom },
            RawClient.JoinOrCreate(KeyVietnam2, 2).ToArray(),
            new PacketWriter().Put(MessageType.ClaimSeat).Put((byte)1).ToArray(),
            new PacketWriter().Put(MessageType.Rejoin).Put("room-1").Put("0123456789ABCDEF0123456789ABCDEF").ToArray(),
        };
        // This socket bypasses the network library: its datagrams come from an address that never
        // opened a connection. Port 0 lets the system choose a free one.
        using var garbage = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);
        var fuzzers = new List<RawClient>();
        RawClient? fuzzer = null;
        var aView = a.Scene.GetComponent<NetworkView>();
        int sent = 0;
        var sw = Stopwatch.StartNew();
        try
        {
            while (sw.ElapsedMilliseconds < 1500)
            {
                // A fuzzer that has been disconnected is replaced, so the attack on the room goes
                // on for the whole run. The old one stays in the list and is disposed at the end.
                if (fuzzer == null || fuzzer.disconnect != null)
                {
                    fuzzer = new RawClient(server.Port);
                    fuzzers.Add(fuzzer);
                }
                // Nothing is sent until the connection is up, so the first rounds of a new fuzzer
                // may pass without a message. About one message in four goes out as Sequenced, the
                // others as ReliableOrdered.
                for (int i = 0; i < 10 && fuzzer.connected; i++)
                    fuzzer.Send(Mutate(random, seeds[random.Next(seeds.Count)]), random.Next(4) == 0 ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
                for (int i = 0; i < 20; i++)
                {
                    // The length runs from 0 to 599, so empty datagrams are sent as well.
                    var junk = new byte[random.Next(0, 600)];
                    random.NextBytes(junk);
                    if (junk.Length > 0 && random.Next(2) == 0) junk[0] = (byte)random.Next(0, 20); // look like a library header
                    garbage.Send(junk, junk.Length, target);
                }
                // Numbers the real calls 0, 1, 2 and so on; afterwards sent holds their count,
                // which the checks below compare with what b received.
                using (EngineContext.Enter(a.Engine)) aView!.RPC(nameof(Probe.Hit), RpcTarget.All, 7, sent++);
                a.Frame(); b.Frame();
                foreach (var f in fuzzers) f.Frame();
                Thread.Sleep(2);
            }
            // The clients get extra time to deliver the calls still on their way when the loop
            // ended.
            Assert.True(Pump(() => b.ScenePrope.calls.Count == sent, a, b));
        }
        finally
        {
            foreach (var f in fuzzers) f.Dispose();
        }
        Assert.Equal(Enumerable.Range(0, sent).Select(i => $"Hit 7 {i}"), b.ScenePrope.calls);
        Assert.True(server.IsRunning);
        Assert.True(a.Client.InRoom && b.Client.InRoom);
        // Guards against a run that passes because no bad packet ever reached the server's checks.
        Assert.True(server.Stats.MalformedPackets + server.Stats.Refusals > 0);
        Assert.Contains(log.Lines, l => l.Contains("Refused"));
        // ListLogger begins a line with its level, so this looks for entries logged as errors, not
        // for the word inside a message.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Error"));
    }

    /// <summary>
    /// Returns a damaged copy and leaves the seed unchanged for later rounds. The seed must hold at
    /// least one byte, because two of the cases pick a position in it.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] seed)
    {
        var bytes = seed.ToList();
        switch (random.Next(5))
        {
            // Keeps at least the first byte: a message of 5 bytes is cut to between 1 and 4. A
            // message of one byte stays whole.
            case 0: if (bytes.Count > 1) { int cut = random.Next(1, bytes.Count); bytes.RemoveRange(cut, bytes.Count - cut); } break;
            case 1: bytes.AddRange(Enumerable.Range(0, random.Next(1, 40)).Select(_ => (byte)random.Next(256))); break;
            // The three positions may coincide and a new byte may equal the old one, so fewer than
            // three bytes can change.
            case 2: for (int i = 0; i < 3; i++) bytes[random.Next(bytes.Count)] = (byte)random.Next(256); break;
            // Flips exactly one bit, so the result always differs from the seed.
            case 3: bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8)); break;
            default: break; // sent as is: valid or not depending on the room state
        }
        if (bytes.Count == 0) bytes.Add((byte)random.Next(256));
        return bytes.ToArray();
    }
}

/// <summary>
/// Covers the wire format alone, with no server or client involved.
/// </summary>
public class ProtocolTests
{
    private static byte[] Bytes(Action<PacketWriter> build) { var w = new PacketWriter(); build(w); return w.ToArray(); }

    /// <summary>
    /// In each entry the first byte is the number of arguments, followed by a tag and a value for
    /// each. Thus { 0, 0 } announces no arguments and leaves one byte over, while "cut short"
    /// announces an int but carries only two of its four bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BadArgs => new()
    {
        { "cut short", new byte[] { 1, (byte)ArgTag.Int, 1, 2 } },
        { "unknown tag", new byte[] { 1, 9, 0, 0, 0, 0 } },
        { "bool other than 0 or 1", new byte[] { 1, (byte)ArgTag.Bool, 2 } },
        { "NaN float", Bytes(w => w.Put((byte)1).Put((byte)ArgTag.Float).Put(float.NaN)) },
        { "infinite float", Bytes(w => w.Put((byte)1).Put((byte)ArgTag.Float).Put(float.PositiveInfinity)) },
        { "string over its limit", Bytes(w => w.Put((byte)1).Put((byte)ArgTag.String).Put(new string('a', ProtocolLimits.MaxStringArgumentBytes + 1))) },
        { "string not UTF-8", new byte[] { 1, (byte)ArgTag.String, 2, 0, 0xC3, 0x28 } },
        { "too many arguments", new byte[] { ProtocolLimits.MaxArguments + 1 } },
        { "trailing bytes", new byte[] { 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(BadArgs))]
    public void Malformed_arguments_fail_the_reader_without_throwing(string why, byte[] data)
    {
        var r = new PacketReader(data);
        Wire.Args(ref r);
        // Done comes before the look at Error because leftover bytes are no fault to Wire.Args,
        // which may be followed by other data, as the round trip below shows. Only Done can tell
        // that the message should have ended.
        Assert.False(r.Done(), why);
        Assert.NotNull(r.Error);
    }

    [Fact]
    public void Arguments_and_properties_round_trip_with_their_exact_types()
    {
        // One value of each supported kind used here, with a letter outside ASCII so that byte
        // length and character count differ.
        var args = new object[] { -5, true, 1.5f, "PlayAnimation ü" };
        var props = new Dictionary<string, string> { ["ZandorTypeGamePVPRuleVietnamSizeRoom2"] = "ZandorTypeGamePVPRuleVietnamSizeRoom2" };
        var w = new PacketWriter();
        Wire.PutArgs(w, args);
        Wire.PutProperties(w, props);
        var r = new PacketReader(w.ToArray());
        // Both reads advance the same reader, so they must follow the order of the writes:
        // Properties starts where Args stopped.
        var back = Wire.Args(ref r);
        var propsBack = Wire.Properties(ref r);
        Assert.True(r.Done());
        Assert.Equal(args, back);
        Assert.Equal(args.Select(a => a.GetType()), back.Select(a => a.GetType()));
        Assert.Equal(props, propsBack);
    }

    [Fact]
    public void Duplicate_or_empty_property_keys_are_malformed()
    {
        // Two entries with the same key "k" but different values: the reader must reject them, not
        // let one silently win.
        var dup = Bytes(w => w.Put((byte)2).Put("k").Put("1").Put("k").Put("2"));
        var empty = Bytes(w => w.Put((byte)1).Put("").Put("1"));
        foreach (var data in new[] { dup, empty })
        {
            var r = new PacketReader(data);
            Wire.Properties(ref r);
            Assert.False(r.Done());
        }
    }

    [Fact]
    public void A_stream_read_past_its_end_or_with_a_bad_rotation_fails_and_yields_defaults()
    {
        var w = NetworkStream.ForWriting();
        w.Write(new System.Numerics.Vector3(1, 2, 3));
        var r = NetworkStream.ForReading(w.Written);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), r.ReadVector3());
        Assert.False(r.Failed);
        // The vector used up all the written bytes, so this fourth float has nothing to read. It
        // yields 0 and sets Failed, which was still false after the valid read.
        Assert.Equal(0f, r.ReadFloat());
        Assert.True(r.Failed);

        var q = NetworkStream.ForWriting();
        // A quaternion of length zero describes no rotation, so the reader gives back the identity
        // and marks the stream as failed.
        q.Write(new System.Numerics.Quaternion(0, 0, 0, 0));
        var rq = NetworkStream.ForReading(q.Written);
        Assert.Equal(System.Numerics.Quaternion.Identity, rq.ReadQuaternion());
        Assert.True(rq.Failed);
    }
}
