/*
 * Connects several clients to one server and checks what a room keeps for late joiners, what goes
 * with a departing player, and which way state streams flow. Each test starts a server, connects
 * its peers, joins them to the room, then alternates actions with pumping so that messages get
 * delivered before anything is asserted. Work on a client's objects runs inside
 * EngineContext.Enter for that peer's engine. Results are read from the probes, which record the
 * calls and stream values they received, and from view lookups by id.
 */
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

public class RoomObjectTests
{
    [Fact]
    public void A_late_joiner_gets_spawns_and_buffered_calls_in_order_before_any_later_call()
    {
        using var server = StartServer();
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        JoinOrCreate(a, KeyVietnam2, 2, b);
        var tableView = a.Scene.GetComponent<NetworkView>();
        var spawned = new List<int>();
        using (EngineContext.Enter(a.Engine))
        {
            for (int i = 0; i < 5; i++)
            {
                var go = a.Client.Instantiate(TestPeer.Template, new Vector3(i, 0, 0), Quaternion.Identity);
                int id = go!.GetComponent<NetworkView>()!.viewId;
                // Ids are kept in spawn order, so the index in this list equals the x coordinate
                // given to the object; the position check at the end relies on that.
                spawned.Add(id);
                // Runs here at once, inside the send.
                tableView!.RPC(nameof(Probe.Hit), RpcTarget.AllBuffered, tableView.viewId, id);
                Assert.Equal($"Hit 7 {id}", a.ScenePrope.calls.Last());
            }
            // Sent to All without buffering while b is still outside the room. The exact
            // comparison of b's calls below would fail if the server had kept it.
            tableView!.RPC(nameof(Probe.Note), RpcTarget.All, "not kept");
        }
        // Pushes a's messages out before b joins, so b can learn of the spawns and calls only from
        // what the room kept.
        a.Client.Flush();
        PumpFor(100, a);

        JoinOrCreate(b, KeyVietnam2, 2, a);
        using (EngineContext.Enter(a.Engine)) tableView.RPC(nameof(Probe.Note), RpcTarget.All, "after join");
        Assert.True(Pump(() => b.ScenePrope.calls.Contains("Note after join"), a, b));

        // Compares the whole list, so order, gaps and duplicates count as well: five Hit lines in
        // spawn order, then the one note sent after the join.
        Assert.Equal(spawned.Select(id => $"Hit 7 {id}").Append("Note after join"), b.ScenePrope.calls);
        // Same view ids and places on both clients, owned by the first.
        foreach (var (id, i) in spawned.Select((id, i) => (id, i)))
        {
            var view = b.Client.FindView(id);
            Assert.NotNull(view);
            Assert.Equal(a.Client.LocalActorNumber, view.ownerActorNumber);
            Assert.False(view.IsMine);
            Assert.True(a.Client.FindView(id)!.IsMine);
            Assert.Equal(new Vector3(i, 0, 0), view.transform.position);
        }
    }

    [Fact]
    public void A_leaver_takes_its_objects_and_buffered_calls_while_room_objects_stay()
    {
        using var server = StartServer();
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        using var c = new TestPeer(server.Port);
        Connect(a, b, c);
        JoinOrCreate(a, KeyVietnam2, 3, b, c);
        JoinOrCreate(b, KeyVietnam2, 3, a, c);
        int roomId, ownId;
        using (EngineContext.Enter(a.Engine))
        {
            var die = a.Client.InstantiateRoomObject(TestPeer.Template, Vector3.One, Quaternion.Identity);
            roomId = die!.GetComponent<NetworkView>()!.viewId;
            ownId = a.Client.Instantiate(TestPeer.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewId;
            // Three buffered calls meet different fates: a's call to the scene view and a's call
            // to the room object must vanish with a, while b's call to the same room object, sent
            // below, must stay.
            a.Scene.GetComponent<NetworkView>()!.RPC(nameof(Probe.Note), RpcTarget.AllBuffered, "from a");
            die.GetComponent<NetworkView>()!.RPC(nameof(Probe.Note), RpcTarget.AllBuffered, "die from a");
        }
        int bOwn;
        using (EngineContext.Enter(b.Engine))
        {
            Assert.True(Pump(() => b.Client.FindView(roomId) != null, a, b));
            bOwn = b.Client.Instantiate(TestPeer.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewId;
            b.Client.FindView(roomId)!.RPC(nameof(Probe.Note), RpcTarget.AllBuffered, "die from b");
        }
        // Seeing b's object on a proves that it passed through the server before a leaves.
        Assert.True(Pump(() => a.Client.FindView(bOwn) != null, a, b));

        a.Client.Disconnect();
        // Waits for both effects of the departure: b becomes master and a's own object disappears
        // from b.
        Assert.True(Pump(() => b.Client.IsMasterClient && b.Client.FindView(ownId) == null, a, b));
        Assert.NotNull(b.Client.FindView(roomId));
        Assert.True(b.Client.FindView(roomId)!.IsMine, "the new master writes the room object's stream");

        JoinOrCreate(c, KeyVietnam2, 3, b);
        Assert.True(Pump(() => c.Client.FindView(bOwn) != null, b, c));
        // The checks below are mostly about absence, so pumping continues a while to let a wrongly
        // kept spawn or call arrive and be caught.
        PumpFor(100, b, c);
        Assert.NotNull(c.Client.FindView(roomId));
        Assert.Null(c.Client.FindView(ownId));
        // The scene view itself outlives a, so an empty list here shows that calls are dropped by
        // sender and not just with their target.
        Assert.Empty(c.ScenePrope.calls);
        Assert.Equal(new[] { "Note die from b" }, c.ProbeOf(roomId)!.calls);
    }

    [Fact]
    public void A_state_stream_goes_from_the_owner_to_the_others_only()
    {
        using var server = StartServer();
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        JoinOrCreate(a, KeyVietnam2, 2, b);
        JoinOrCreate(b, KeyVietnam2, 2, a);
        int id;
        using (EngineContext.Enter(a.Engine)) id = a.Client.Instantiate(TestPeer.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewId;
        Assert.True(Pump(() => b.ProbeOf(id) != null, a, b));
        // The two sides hold different values, so the direction of the stream shows: b must
        // receive (1, 2, 3), and its own (9, 9, 9) must go nowhere.
        a.ProbeOf(id)!.streamed = new Vector3(1, 2, 3);
        b.ProbeOf(id)!.streamed = new Vector3(9, 9, 9);
        Assert.True(Pump(() => b.ProbeOf(id)!.received == new Vector3(1, 2, 3), a, b));
        // Pumps on after the value has arrived, giving a stream in the wrong direction time to
        // reach a before its read count is checked.
        PumpFor(200, a, b);
        Assert.Equal(0, a.ProbeOf(id)!.streamReads);
        Assert.Equal(0, server.Stats.Refusals);
    }
}
