/*
 * Checks that searching players are brought together and seated by the server. Some tests run
 * whole game scenes on a simulated clock, with players starting at the same time or seconds apart;
 * others use bare clients to look at seat claims, log lines and rooms that must not be offered any
 * more. The last ones call the matchmaker directly, without a network. In the scene tests a pair
 * counts as done only when both games have started with two seats set up.
 */
using FourCorners.Engine.Network;
using FourCorners.Game;
using FourCorners.Net.Protocol;
using FourCorners.Net.Server.Matchmaking;
using static FourCorners.Net.Tests.NetHarness;

namespace FourCorners.Net.Tests;

/// <summary>Players who search always meet, in seats the server gives, whatever the moment each one searches.</summary>
public class MeetingTests
{
    /// <summary>Frames every scene, starting each one's engine only once its start time (the simulated clock) has come.</summary>
    private sealed class Staggered : IPumpable
    {
        private readonly Func<OnlineScene> make;
        private readonly double startSeconds;
        private readonly SteppedServer server;
        public OnlineScene? Scene;
        public Staggered(Func<OnlineScene> make, double startSeconds, SteppedServer server) { this.make = make; this.startSeconds = startSeconds; this.server = server; }
        /// <summary>
        /// Checks the start time on every frame, so the scene is created in the first frame at or
        /// after it and gets its own first frame at once.
        /// </summary>
        public void Frame()
        {
            if (Scene == null && server.Seconds >= startSeconds) Scene = make();
            Scene?.Frame();
        }
    }

    /// <summary>
    /// The status alone is not enough: both seats must also have been set up in this player's own
    /// scene.
    /// </summary>
    private static bool Started(OnlineScene? s) => s != null && s.gm.statusGame == StatusGame.Start && s.manager.seatsSetUp == 2;

    /// <summary>
    /// Accepts null because a pair can fail before its second scene was ever created.
    /// </summary>
    private static string Describe(OnlineScene? s) => s == null ? "not started" :
        $"{s.client.State} room={s.client.CurrentRoom?.Name} seat={s.client.CurrentRoom?.LocalSeat} count={s.manager.seatsSetUp} status={s.gm.statusGame}";

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(3.0)]
    public void Two_players_searching_this_far_apart_meet_in_different_seats_and_start_twenty_times_out_of_twenty(double gapSeconds)
    {
        const int pairs = 20;
        // Server and games on one simulated clock: the gap is exact, and a machine too busy to frame forty
        // games quickly cannot make a waiting player look silent to the server.
        using var server = new SteppedServer();
        // Each pair has a game version of its own, so the twenty pairs share the server without meeting each other.
        var first = Enumerable.Range(0, pairs).Select(i => new Staggered(() => new OnlineScene(server.Port, (byte)(i + 1), clock: server.Clock), 0, server)).ToArray();
        var second = Enumerable.Range(0, pairs).Select(i => new Staggered(() => new OnlineScene(server.Port, (byte)(i + 1), clock: server.Clock), gapSeconds, server)).ToArray();
        // All the first players come before the second ones. With a gap of 0 both start in the
        // same step, and this order is what lets the first of each pair search first and get seat
        // 0.
        var all = first.Concat(second).ToArray<IPumpable>();
        try
        {
            // The second players start gapSeconds late, so the gap is added to the 15 seconds
            // allowed for meeting and starting.
            bool allStarted = server.Pump(() => first.Concat(second).All(p => Started(p.Scene)), gapSeconds + 15, all);
            // Collects the state of the pairs that did not start, so a failure names them and
            // shows where they got stuck.
            var failures = Enumerable.Range(0, pairs)
                .Where(i => !Started(first[i].Scene) || !Started(second[i].Scene))
                .Select(i => $"pair {i}: {Describe(first[i].Scene)} / {Describe(second[i].Scene)}").ToList();
            Assert.True(allStarted, string.Join("\n", failures));
            for (int i = 0; i < pairs; i++)
            {
                var a = first[i].Scene!;
                var b = second[i].Scene!;
                Assert.Equal(a.client.CurrentRoom!.Name, b.client.CurrentRoom!.Name);
                // Join order decides: the first to search sits at table 0, the second at table 2.
                Assert.Equal((0, 1), (a.client.CurrentRoom.LocalSeat, b.client.CurrentRoom.LocalSeat));
                // Room seats are numbered 0 and 1, but with two players the second sits opposite,
                // at table 2.
                Assert.Same(a.gm.Seats.Tables[0].seat, a.gm.Seats.Local);
                Assert.Same(b.gm.Seats.Tables[2].seat, b.gm.Seats.Local);
                // Both scenes must show both sets of pawns, the other player's as well as their
                // own.
                foreach (var s in new[] { a, b })
                {
                    Assert.Equal(4, s.gm.Seats.Tables[0].pawns.Count);
                    Assert.Equal(4, s.gm.Seats.Tables[2].pawns.Count);
                }
            }
        }
        finally
        {
            // A scene may still be null here if the test failed before its start time came.
            foreach (var p in first.Concat(second)) p.Scene?.Dispose();
        }
    }

    [Fact]
    public void Forty_players_searching_at_the_same_moment_make_twenty_full_rooms_with_two_different_seats_each()
    {
        using var server = new SteppedServer();
        // All forty scenes use the same default version and rule, so any two of them may meet;
        // forty players at two seats a room give the twenty rooms expected below.
        var scenes = Enumerable.Range(0, 40).Select(_ => new OnlineScene(server.Port, clock: server.Clock)).ToArray();
        try
        {
            bool allStarted = server.Pump(() => scenes.All(Started), 15, scenes);
            Assert.True(allStarted, string.Join("\n", scenes.Where(s => !Started(s)).Select(Describe)));
            var rooms = scenes.GroupBy(s => s.client.CurrentRoom!.Name).ToList();
            Assert.Equal(20, rooms.Count);
            // The seats are sorted first, because the scene array does not tell which of the two
            // players joined its room first.
            Assert.All(rooms, r => Assert.Equal(new[] { 0, 1 }, r.Select(s => s.client.CurrentRoom!.LocalSeat).OrderBy(x => x)));
            // Nobody sits alone in a room while another waits with the same rule.
            Assert.All(scenes, s => Assert.Equal(2, s.client.CurrentRoom!.PlayerCount));
        }
        finally
        {
            foreach (var s in scenes) s.Dispose();
        }
    }

    [Fact]
    public void A_seat_claim_that_is_not_the_servers_is_refused_with_the_reason_and_logged()
    {
        var log = new ListLogger();
        using var server = StartServer(log);
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        // Waits for a to be in the room before b asks, which fixes a as actor 1 in seat 0 and b as
        // actor 2 in seat 1.
        Assert.True(a.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => a.Client.InRoom, a, b));
        Assert.True(b.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => b.Client.InRoom, a, b));
        Assert.Equal((0, 1), (a.Client.CurrentRoom!.LocalSeat, b.Client.CurrentRoom!.LocalSeat));
        Assert.Equal(32, a.Client.CurrentRoom.RejoinToken.Length);
        // A token belongs to one player: two occupants of the same room must not share it.
        Assert.NotEqual(a.Client.CurrentRoom.RejoinToken, b.Client.CurrentRoom.RejoinToken);

        // The second claims the first one's seat, then a seat the room does not have, then its own.
        Assert.True(b.Client.ClaimSeat(0));
        // The true result only says that the claim was sent. The verdict arrives later, in
        // Refusals.
        Assert.True(b.Client.ClaimSeat(5));
        Assert.True(b.Client.ClaimSeat(1));
        Assert.True(Pump(() => b.Client.Refusals.Count >= 2, a, b));
        // Leaves time for a third refusal to arrive, which would show that b's claim to its own
        // seat was wrongly turned down.
        PumpFor(100, a, b);
        // The list must match exactly, in the order of the claims: two refusals, and none for seat
        // 1.
        Assert.Equal(new[] { "SeatTaken: seat 0 is taken by actor 1; your seat is 1", "SeatTaken: the room has no seat 5; your seat is 1" }, b.Client.Refusals);
        Assert.Contains(log.Lines, l => l.Contains("seat 0 is taken by actor 1"));
        Assert.Contains(log.Lines, l => l.Contains("actor 2 set up seat 1"));
        // A refused claim does not cost the player its place in the room.
        Assert.True(b.Client.InRoom);
    }

    [Fact]
    public void The_server_logs_per_room_who_joined_in_which_seat_and_who_left_and_why()
    {
        var log = new ListLogger();
        using var server = StartServer(log);
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        Assert.True(a.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => a.Client.InRoom, a, b));
        Assert.True(b.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => b.Client.InRoom, a, b));
        // The name is kept before anybody leaves, to pick this room's lines out of the log.
        string room = a.Client.CurrentRoom!.Name;
        b.Client.Disconnect();
        Assert.True(Pump(() => a.Client.CurrentRoom.PlayerCount == 1, a, b));
        // Actor 2 is b, the second to join. A deliberate disconnect is recorded as Left, not as a
        // lost connection.
        Assert.Equal(PlayerLeaveReason.Left, a.Client.CurrentRoom.Departures[2]);
        var lines = log.Lines.Where(l => l.Contains(room)).ToList();
        Assert.Contains(lines, l => l.Contains("joined as actor 1 in seat 0"));
        Assert.Contains(lines, l => l.Contains("joined as actor 2 in seat 1"));
        Assert.Contains(lines, l => l.Contains("actor 2 in seat 1, left: Left"));
    }

    [Fact]
    public void A_room_whose_only_occupant_left_before_the_match_began_takes_nobody()
    {
        using var server = StartServer();
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        Assert.True(a.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => a.Client.InRoom, a, b));
        string abandoned = a.Client.CurrentRoom!.Name;
        Assert.True(a.Client.LeaveRoom());
        // Waits until the server has handled the leaving; otherwise b could search while a still
        // held the room.
        Assert.True(Pump(() => a.Client.State == ClientState.ConnectedToMaster, a, b));
        Assert.True(b.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => b.Client.InRoom, a, b));
        Assert.NotEqual(abandoned, b.Client.CurrentRoom!.Name);
        Assert.Equal(1, b.Client.CurrentRoom.PlayerCount);
    }

    [Fact]
    public void A_room_whose_waiting_occupant_went_silent_takes_nobody()
    {
        var log = new ListLogger();
        using var server = StartServer(log);
        using var a = new TestPeer(server.Port);
        using var b = new TestPeer(server.Port);
        Connect(a, b);
        Assert.True(a.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        Assert.True(Pump(() => a.Client.InRoom, a, b));
        // Kept so that b's later room can be told apart from the one left waiting.
        string stale = a.Client.CurrentRoom!.Name;
        // The occupant's game stops (killed): it sends nothing more, its connection has not timed out yet.
        PumpFor(RoomServerSilence + 500, b);
        Assert.True(b.Client.JoinOrCreateRoom(KeyVietnam2, 2));
        // Only b is framed, since framing a would make it speak again and its room would no longer
        // be stale.
        Assert.True(Pump(() => b.Client.InRoom, b));
        Assert.NotEqual(stale, b.Client.CurrentRoom!.Name);
        // Being alone and in seat 0 shows that b opened a new room and did not take the second
        // seat of the old one.
        Assert.Equal((1, 0), (b.Client.CurrentRoom.PlayerCount, b.Client.CurrentRoom.LocalSeat));
        Assert.Contains(log.Lines, l => l.Contains($"Room {stale}: takes nobody more"));
    }

    /// <summary>
    /// In milliseconds. It must not be shorter than the silence after which the server stops
    /// offering a room, or b could still be placed with the silent player. The test adds 500 ms on
    /// top.
    /// </summary>
    private const int RoomServerSilence = 2500;

    /// <summary>
    /// The number between the two texts tells after how many searches the first room is closed,
    /// with 0 for not at all. In "a:2 a:3 a:2" the third search skips r2, which has another seat
    /// count, and fills r1. With "a:1 a:1" a room is full as soon as it is opened, so each search
    /// gets its own.
    /// </summary>
    public static TheoryData<string, int, string> Placements => new()
    {
        // searches (key:seats), the rooms they are placed in
        { "a:2 a:2 a:2", 0, "r1 r1 r2" },
        { "a:2 b:2 a:2 b:2", 0, "r1 r2 r1 r2" },
        { "a:3 a:3 a:3 a:3", 0, "r1 r1 r1 r2" },
        { "a:2 a:3 a:2", 0, "r1 r2 r1" },
        { "a:1 a:1", 0, "r1 r2" },
        // r1 is closed after the first search: the second opens a room of its own
        { "a:2 a:2", 1, "r1 r2" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_local_matchmaker_fills_the_oldest_open_room_of_the_same_key(string searches, int closeFirstAfter, string expected)
    {
        var m = new LocalMatchmaker();
        // Number of the last room name that was really used; the next search offers the one after
        // it.
        int next = 0;
        var placed = new List<string>();
        foreach (var s in searches.Split(' '))
        {
            var parts = s.Split(':');
            var request = MatchRequest.For("1.2", byte.Parse(parts[1]), new Dictionary<string, string> { ["k"] = parts[0] });
            // Place returns either the name of an open room that fits or the fresh name offered,
            // which then becomes a new room.
            placed.Add(m.Place(request, $"r{++next}")!);
            // The count is at least 1 here, so a closeFirstAfter of 0 never matches and no room is
            // closed.
            if (placed.Count == closeFirstAfter) m.Close(placed[0]);
            // A fresh name that was not used is the caller's to use again.
            if (placed[^1] != $"r{next}") next--;
        }
        // For "a:2 a:2 a:2" the names offered are r1, r2 and r2 again: the second search lands in
        // r1, so r2 is still free for the third.
        Assert.Equal(expected, string.Join(" ", placed));
    }

    [Fact]
    public void The_local_matchmaker_opens_nothing_without_a_name_and_forgets_closed_rooms()
    {
        var m = new LocalMatchmaker();
        var request = MatchRequest.For("1.2", 2, new Dictionary<string, string> { ["k"] = "v" });
        // No room is open yet and no name is offered for a new one, so the search has no place to
        // go.
        Assert.Null(m.Place(request, null));
        Assert.Equal("r1", m.Place(request, "r1"));
        Assert.Equal(new[] { "r1" }, m.OpenRooms);
        m.Close("r1");
        // Closing a room that the matchmaker does not know must pass without an exception.
        m.Close("unknown");
        Assert.Empty(m.OpenRooms);
        // Before it was closed r1 had one free seat; the null shows that this seat is no longer
        // offered.
        Assert.Null(m.Place(request, null));

        // A seat given back before the match began is taken again; a full room's is not (it has closed).
        var three = MatchRequest.For("1.2", 3, new Dictionary<string, string> { ["k"] = "v" });
        Assert.Equal("t1", m.Place(three, "t1"));
        // The offered name "x" is ignored while t1 has a free seat, so t1 now holds two of three.
        Assert.Equal("t1", m.Place(three, "x"));
        // Takes t1 from two players back to one, so the next two searches fit in and the second of
        // them fills it.
        m.Release("t1");
        Assert.Equal("t1", m.Place(three, "x"));
        Assert.Equal("t1", m.Place(three, "x"));
        // The room closed when its third seat was taken, so giving one back does not reopen it,
        // and the next search must open t2.
        m.Release("t1");
        Assert.Equal("t2", m.Place(three, "t2"));
    }
}
