using System.Numerics;
using FourCorners.Engine;
using FourCorners.Engine.Network;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

/// <summary>A player whose connection drops keeps its seat for a while and comes back into it; anybody else is refused with a reason.</summary>
public class RejoinTests
{
    /// <summary>Two peers in a full room, each with one object of its own and one buffered call on it.</summary>
    private static (TestPeer a, TestPeer b, int aObject, int bObject) FullRoom(int port)
    {
        var a = new TestPeer(port);
        var b = new TestPeer(port, tune: s => s.SimulatedLatencyMs = 2);
        Connect(a, b);
        Assert.True(a.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => a.Client.InRoom, a, b));
        Assert.True(b.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => b.Client.InRoom, a, b));
        int aObject, bObject;
        using (EngineContext.Enter(a.Engine)) aObject = a.Client.Instantiate(TestPeer.Template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.viewId;
        using (EngineContext.Enter(b.Engine))
        {
            var view = b.Client.Instantiate(TestPeer.Template, Vector3.One, Quaternion.Identity)!.GetComponent<NetworkView>();
            bObject = view!.viewId;
            view.RPC(nameof(Probe.Note), RpcTarget.AllBuffered, "set up by b");
        }
        Assert.True(Pump(() => a.ProbeOf(bObject) != null && b.ProbeOf(aObject) != null, a, b));
        return (a, b, aObject, bObject);
    }

    [Fact]
    public void A_player_whose_line_drops_keeps_its_seat_objects_and_calls_and_comes_back_into_them()
    {
        var log = new ListLogger();
        using var server = StartServer(log, o => { o.DisconnectTimeoutMs = 1000; o.SeatHoldSeconds = 20; });
        var (a, b, aObject, bObject) = FullRoom(server.Port);
        using var _a = a;
        using var _b = b;
        string room = b.Client.CurrentRoom!.Name, token = b.Client.CurrentRoom.RejoinToken;

        // b's line is cut: a hears that b is away, and nothing of b goes.
        b.Client.SimulatedLineCut = true;
        Assert.True(Pump(() => a.Client.CurrentRoom!.Away.Contains(2), 6000, a, b));
        Assert.True(Pump(() => b.Client.State == ClientState.Disconnected, 6000, a, b));
        // The lost connection destroyed nothing on b either.
        Assert.NotNull(b.Engine.FindObjectsOfType<Probe>().FirstOrDefault(p => p.GetComponent<NetworkView>()!.viewId == aObject));
        PumpFor(300, a, b);
        Assert.NotNull(a.ProbeOf(bObject));
        Assert.Equal(2, a.Client.CurrentRoom!.PlayerCount); // away, not gone

        // b comes back on a new connection with its token: same actor, same seat, no copies of what it kept.
        b.Client.SimulatedLineCut = false;
        Assert.True(b.Client.ConnectUsingSettings("1.2"));
        Assert.True(Pump(() => b.Client.State == ClientState.ConnectedToMaster, a, b));
        Assert.True(b.Client.RejoinRoom(room, token));
        Assert.True(Pump(() => b.Client.InRoom && !a.Client.CurrentRoom.Away.Contains(2), a, b));
        Assert.True(b.Client.CurrentRoom.Rejoined);
        Assert.Equal((2, 1), (b.Client.LocalActorNumber, b.Client.CurrentRoom.LocalSeat));
        PumpFor(200, a, b);
        Assert.Equal(2, b.Probes().Count);
        Assert.True(b.ProbeOf(bObject)!.GetComponent<NetworkView>()!.IsMine);
        // The room goes on: a call from a (on its own object: nobody calls another's) reaches b again.
        using (EngineContext.Enter(a.Engine)) a.Client.FindView(aObject)!.RPC(nameof(Probe.Note), RpcTarget.All, "after");
        Assert.True(Pump(() => b.ProbeOf(aObject)!.calls.Contains("Note after"), a, b));
        Assert.Contains(log.Lines, l => l.Contains($"Room {room}: actor 2 in seat 1 lost its connection; the seat is held for 20 s"));
        Assert.Contains(log.Lines, l => l.Contains($"Room {room}:") && l.Contains("came back as actor 2 in seat 1"));
    }

    [Fact]
    public void A_seat_not_taken_back_in_time_is_given_up_and_the_others_hear_why()
    {
        var log = new ListLogger();
        using var server = StartServer(log, o => { o.DisconnectTimeoutMs = 1000; o.SeatHoldSeconds = 1; });
        var (a, b, _, bObject) = FullRoom(server.Port);
        using var _a = a;
        using var _b = b;
        string room = b.Client.CurrentRoom!.Name, token = b.Client.CurrentRoom.RejoinToken;
        b.Client.SimulatedLineCut = true;
        Assert.True(Pump(() => a.Client.CurrentRoom!.PlayerCount == 1 && a.Client.CurrentRoom.Departures.ContainsKey(2), 8000, a, b));
        Assert.Equal(PlayerLeaveReason.ConnectionLost, a.Client.CurrentRoom!.Departures[2]);
        Assert.True(Pump(() => a.ProbeOf(bObject) == null, a, b));
        Assert.Empty(a.Client.CurrentRoom.Away);
        Assert.Contains(log.Lines, l => l.Contains($"Room {room}: actor 2 in seat 1 left: ConnectionLost (not back within 1 s)"));

        // Too late: the seat is no longer b's.
        b.Client.SimulatedLineCut = false;
        Assert.True(Pump(() => b.Client.State == ClientState.Disconnected, 6000, a, b));
        Assert.True(b.Client.ConnectUsingSettings("1.2"));
        Assert.True(Pump(() => b.Client.State == ClientState.ConnectedToMaster, a, b));
        var failed = new List<string>();
        b.Client.AddCallbackTarget(new RejoinFailures(failed));
        Assert.True(b.Client.RejoinRoom(room, token));
        Assert.True(Pump(() => failed.Count == 1, a, b));
        Assert.Equal($"no seat of yours in room {room}", failed[0]);
        Assert.Equal(ClientState.ConnectedToMaster, b.Client.State);
    }

    private sealed class RejoinFailures : INetworkCallbacks
    {
        private readonly List<string> reasons;
        public RejoinFailures(List<string> reasons) => this.reasons = reasons;
        public void OnRejoinFailed(string reason) => reasons.Add(reason);
        public void OnConnectedToMaster() { }
        public void OnJoinedLobby() { }
        public void OnJoinRandomFailed(short returnCode, string message) { }
        public void OnCreateRoomFailed(short returnCode, string message) { }
        public void OnJoinedRoom() { }
        public void OnLeftRoom() { }
        public void OnPlayerEnteredRoom(int actorNumber) { }
        public void OnPlayerLeftRoom(int actorNumber) { }
        public void OnMasterClientSwitched(int newMasterActorNumber) { }
        public void OnDisconnected(DisconnectCause cause) { }
    }

    [Fact]
    public void Rejoins_for_a_seat_that_is_not_yours_or_a_room_that_closed_are_refused_with_the_reason_and_logged()
    {
        var log = new ListLogger();
        using var server = StartServer(log);
        var (a, b, _, _) = FullRoom(server.Port);
        using var _a = a;
        using var _b = b;
        string room = a.Client.CurrentRoom!.Name;
        using var c = new TestPeer(server.Port);
        Connect(c);
        var refusals = new List<string>();
        c.Client.AddCallbackTarget(new RejoinFailures(refusals));
        // A guessed token, a token of another room, a room that never was.
        Assert.True(c.Client.RejoinRoom(room, "0123456789ABCDEF0123456789ABCDEF"));
        Assert.True(Pump(() => refusals.Count == 1, a, b, c));
        Assert.True(c.Client.RejoinRoom("room-999", b.Client.CurrentRoom!.RejoinToken));
        Assert.True(Pump(() => refusals.Count == 2, a, b, c));
        Assert.Equal(new[] { $"no seat of yours in room {room}", "room room-999 has closed" }, refusals);
        Assert.False(c.Client.InRoom);
        // The two in the room noticed nothing.
        Assert.Equal(2, a.Client.CurrentRoom.PlayerCount);
        Assert.Empty(a.Client.CurrentRoom.Away);
        Assert.Contains(log.Lines, l => l.Contains("Refused RejoinRefused") && l.Contains($"no seat of yours in room {room}"));
        Assert.Contains(log.Lines, l => l.Contains("Refused RejoinRefused") && l.Contains("room room-999 has closed"));

        // After both left, the room is gone: a rejoin with a real token is refused too.
        string token = a.Client.CurrentRoom.RejoinToken;
        a.Client.Disconnect();
        b.Client.Disconnect();
        Assert.True(Pump(() => !server.IsRunning || server.Stats.Rooms == 0, a, b, c));
        Assert.True(c.Client.RejoinRoom(room, token));
        Assert.True(Pump(() => refusals.Count == 3, a, b, c));
        Assert.Equal($"room {room} has closed", refusals[2]);
    }

    [Fact]
    public void A_player_that_comes_back_before_its_old_connection_timed_out_replaces_it()
    {
        var log = new ListLogger();
        using var server = StartServer(log);
        var (a, b, _, bObject) = FullRoom(server.Port);
        using var _a = a;
        string room = b.Client.CurrentRoom!.Name, token = b.Client.CurrentRoom.RejoinToken;
        // b's game is killed (never polled again); a new copy of it comes back at once.
        b.Client.SimulatedLineCut = true;
        using var again = new TestPeer(server.Port);
        Connect(again);
        Assert.True(again.Client.RejoinRoom(room, token));
        Assert.True(Pump(() => again.Client.InRoom, a, again));
        Assert.Equal((2, 1), (again.Client.LocalActorNumber, again.Client.CurrentRoom!.LocalSeat));
        // The new copy has the room's objects from the replay, its own among them, with its buffered call.
        Assert.True(Pump(() => again.ProbeOf(bObject) != null && again.ProbeOf(bObject)!.calls.Contains("Note set up by b"), a, again));
        Assert.True(again.ProbeOf(bObject)!.GetComponent<NetworkView>()!.IsMine);
        Assert.Equal(2, a.Client.CurrentRoom!.PlayerCount);
        b.Dispose();
    }
}
