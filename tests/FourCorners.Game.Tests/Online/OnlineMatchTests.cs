using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using Xunit.Abstractions;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// Whole online matches between two copies of the game through a real room server over loopback, each
/// played by its automatic player. Server, clients, relay and the network library's timers run on one
/// simulated clock (<see cref="SimulatedNetwork"/>), as fast as the machine frames them, with every
/// real-time limit and rate at its real value; the match itself runs at x3 through one press of the
/// speed button. What has to agree is decided by each client's match core, not by animation timing.
/// </summary>
public abstract class OnlineMatchTestsBase
{
    /// <summary>Simulated seconds a whole match may take (about 20 minutes at x3).</summary>
    protected const double MatchSeconds = 7200;

    protected readonly ITestOutputHelper output;
    protected OnlineMatchTestsBase(ITestOutputHelper output) => this.output = output;

    /// <param name="pictureSeconds">When given, the games are framed as windows at <paramref name="clockFactor"/> times the
    /// wall clock whose pictures take this long (see <see cref="SimulatedNetwork.RunPictures"/>).</param>
    protected void PlayWholeMatch(int seed, int lossPercent, int latencyEachWayMs, string rule = "International",
        double clockFactor = 1, Func<double, double>? pictureSeconds = null, float idleProbability = 0f)
    {
        using var net = new SimulatedNetwork { ClockFactor = clockFactor };
        Action<Net.Client.NetworkSettings> line = s =>
        {
            s.SimulatedPacketLossPercent = lossPercent;
            s.SimulatedLatencyMs = 2 * latencyEachWayMs; // the relay takes the round trip
        };
        using var a = net.Game(seed, rule, skin: 3, tune: line);
        a.autoPlayer.idleProbability = idleProbability;
        Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a), "the first client did not claim its seat: " + a.Turn());

        // The first client alone: seat 0 on table 0, master client, owner of the room's die.
        var first = a.In(() => a.gm!.Seats.Local);
        Assert.Equal(0, first!.seatNumber);
        Assert.Equal(0, first.table!.idTable);
        Assert.True(a.client.IsMasterClient);
        Assert.Equal(StatusGame.SearchingForPlayer, a.gm!.statusGame);
        Assert.Equal(4, a.In(() => a.gm.Seats.Tables[0].pawns.Count));
        Assert.Same(first, a.In(() => a.gm.Seats.Tables[0].seat));

        using var b = net.Game(seed + 1, rule, skin: 5, tune: line);
        b.autoPlayer.idleProbability = idleProbability;
        // The speed each client's match starts at, taken during its start (its automatic player presses the
        // speed button once play begins, and through a lossy line one client may be in its match a while first).
        var startSpeed = new Dictionary<OnlineGame, int>();
        bool Met(OnlineGame g)
        {
            if (g.gm!.statusGame == StatusGame.Start) startSpeed[g] = g.gm.engine.MatchClock.SpeedStep;
            return g.gm.statusGame != StatusGame.SearchingForPlayer;
        }
        Assert.True(net.Run(() => Met(a) & Met(b), 20, a, b), "the clients did not meet: " + a.Turn() + " / " + b.Turn());
        var second = b.In(() => b.gm!.Seats.Local);
        Assert.Equal(1, second!.seatNumber);
        Assert.Equal(2, second.table!.idTable);
        Assert.False(b.client.IsMasterClient);
        Assert.All(new[] { a, b }, g => Assert.Equal(2, g.manager!.seatsSetUp));
        Assert.True(net.Run(() => Met(a) & Met(b) & a.gm.statusGame != StatusGame.Start & b.gm!.statusGame != StatusGame.Start, 20, a, b), a.Turn() + " / " + b.Turn());
        Assert.All(new[] { a, b }, g => Assert.Equal(1, startSpeed[g]));
        // Both see both seats with the same pawns (view ids) at the same tables.
        foreach (int t in new[] { 0, 2 })
            Assert.Equal(a.In(() => a.gm.Seats.Tables[t].pawns.Select(p => p.ViewId).ToList()), b.In(() => b.gm!.Seats.Tables[t].pawns.Select(p => p.ViewId).ToList()));

        var wall = System.Diagnostics.Stopwatch.StartNew();
        Func<bool> bothResults = () => a.gm.Result.Screen!.activeSelf && b.gm!.Result.Screen!.activeSelf;
        double took = net.Seconds;
        if (pictureSeconds == null) net.Run(bothResults, MatchSeconds, a, b);
        else net.RunPictures(bothResults, MatchSeconds / clockFactor, pictureSeconds, a, b);
        took = (net.Seconds - took) * clockFactor;
        bool over = a.gm.Result.Screen!.activeSelf && b.gm!.Result.Screen!.activeSelf;
        output.WriteLine($"match: {took:0} simulated game s in {wall.Elapsed.TotalSeconds:0.0} wall s, {a.gm.Turns.TurnNumber} turns");
        output.WriteLine($"A {a.Turn()}\nB {b.Turn()}\nA {a.Board()}\nB {b.Board()}");
        foreach (var l in a.log.Take(15)) output.WriteLine("A " + l);
        foreach (var l in b.log.Take(15)) output.WriteLine("B " + l);
        foreach (var l in a.record.TakeLast(8)) output.WriteLine("A " + l[..Math.Min(150, l.Length)]);
        foreach (var l in b.record.TakeLast(8)) output.WriteLine("B " + l[..Math.Min(150, l.Length)]);
        Assert.True(over, "the match did not finish: " + a.Turn() + " / " + b.Turn());

        // Agreeing board and scores on both screens.
        Assert.Equal(a.Board(), b.Board());
        Assert.Equal(a.gm.Turns.TurnNumber, b.gm!.Turns.TurnNumber);
        int winnerSeat = a.In(() => a.gm.Turns.RankSeats()[0].seatNumber);
        Assert.Equal(winnerSeat, b.In(() => b.gm.Turns.RankSeats()[0].seatNumber));
        Assert.Equal(4, a.In(() => a.gm.Seats.Tables[winnerSeat == 0 ? 0 : 2].countGoal));

        // The winner is paid 500 and gains 15 Elo, the other 250 and loses 8.
        var (winner, loser) = winnerSeat == 0 ? (a, b) : (b, a);
        Assert.Equal(500, winner.engine.Store.GetInt("Gold"));
        Assert.Equal(1015, winner.engine.Store.GetInt("Elo"));
        Assert.Equal(250, loser.engine.Store.GetInt("Gold"));
        Assert.Equal(992, loser.engine.Store.GetInt("Elo"));

        // Each wrote its own record, the record checker accepts both, and both saw the same turns, the same
        // landings (pawn, tile, captures, goal and the score after each) and the same throws in the same
        // order. (A client that hears the other late may note a landing after the next turn has begun, so
        // the kinds are compared one by one.)
        foreach (var g in new[] { a, b })
        {
            Assert.Contains(g.record, l => l.Contains("\"type\":\"end\""));
            var checker = RecordChecker.CheckLines(g.record);
            Assert.True(checker.ok, checker.Report());
            // Every hand-over found the same pawns on both clients' boards: nothing had to be repaired.
            Assert.DoesNotContain(g.record, l => l.Contains("\"type\":\"resync\""));
        }
        foreach (var type in new[] { "turn", "land" })
            Assert.Equal(Lines(a.record, type), Lines(b.record, type));
        // Every throw is noted by both: the watching client notes a throw it never took when the owner plays on.
        Assert.Equal(Throws(a.record), Throws(b.record));
    }

    // The throws of a record: turn, seat and value (each client's board is its own view at the time).
    private static List<string> Throws(List<string> record) => record
        .Where(l => l.Contains("\"type\":\"throw\""))
        .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
        .Select(e => $"{e.GetProperty("turn")},{e.GetProperty("seat")},{e.GetProperty("value")}")
        .ToList();

    // The record's lines of one kind, without the per-client match number.
    private static List<string> Lines(List<string> record, string type) => record
        .Where(l => l.Contains("\"type\":\"" + type + "\""))
        .Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"match\":\\d+,", ""))
        .ToList();
}

public class OnlineMatchOverLoopbackTests : OnlineMatchTestsBase
{
    public OnlineMatchOverLoopbackTests(ITestOutputHelper output) : base(output) { }

    [Theory]
    [InlineData("International", 11)]
    [InlineData("Vietnam", 13)]
    public void TwoClientsMeetPlayTheWholeMatchAndAgree(string rule, int seed) => PlayWholeMatch(seed, lossPercent: 0, latencyEachWayMs: 0, rule);
}

/// <summary>
/// Two windows at twenty times the wall clock on a loaded machine: pictures mostly quick, now and then up to
/// half a second, and slow ones often in the first seconds (programs being prepared). Each client then
/// hears the other's throws, moves and hand-overs in bursts, often while its own board is still moving.
/// </summary>
public class OnlineMatchWithSlowPicturesTests : OnlineMatchTestsBase
{
    public OnlineMatchWithSlowPicturesTests(ITestOutputHelper output) : base(output) { }

    [Theory]
    [InlineData("Vietnam", 2)]
    public void AtTwentyTimesTheClockWithSlowPicturesBothClientsStillAgree(string rule, int seed)
    {
        var pictures = new Random(seed);
        PlayWholeMatch(seed, lossPercent: 0, latencyEachWayMs: 0, rule, clockFactor: 20, pictureSeconds: since =>
        {
            bool early = since < 8;
            return pictures.NextDouble() < (early ? 0.6 : 0.2)
                ? 0.05 + pictures.NextDouble() * (early ? 1.5 : 0.4)
                : 0.016 + pictures.NextDouble() * 0.03;
        }, idleProbability: 0.05f);
    }
}
