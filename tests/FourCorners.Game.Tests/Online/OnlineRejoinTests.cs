#nullable enable
using FourCorners.Engine;
using FourCorners.Engine.Network;
using FourCorners.Game;
using Xunit.Abstractions;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// A player whose connection drops comes back into the same room and seat, and the match goes on from the
/// board it had, for both players, through the real room server over loopback, with server and clients on
/// one simulated clock (<see cref="SimulatedNetwork"/>): the seat hold, the reconnect attempts and the
/// countdowns all run in that clock's seconds.
/// </summary>
public class OnlineRejoinTests
{
    private readonly ITestOutputHelper output;
    public OnlineRejoinTests(ITestOutputHelper output) => this.output = output;

    private static OnlineConnectionWatch Watch(OnlineGame g) => g.In(() => OnlineConnectionWatch.Instance!);

    private static readonly Action<Net.Client.NetworkSettings> Cuttable = s => s.SimulatedLatencyMs = 2;

    private static void UnderWay(SimulatedNetwork net, OnlineGame a, OnlineGame b, int turns) =>
        Assert.True(net.Run(() => a.gm!.Turns.TurnNumber >= turns && b.gm!.Turns.TurnNumber >= turns, 900, a, b), a.Turn() + " / " + b.Turn());

    private void AssertSameMatch(OnlineGame a, OnlineGame b)
    {
        output.WriteLine($"A {a.Board()}\nB {b.Board()}\nA {a.Turn()}\nB {b.Turn()}");
        Assert.Equal(a.Board(), b.Board());
        Assert.Equal(a.gm!.Turns.TurnNumber, b.gm!.Turns.TurnNumber);
        Assert.Equal(a.gm!.Turns.SeatInTurn, b.gm!.Turns.SeatInTurn);
    }

    /// <summary>Runs both to the result screens and checks they agree on board, points and the payment.</summary>
    private void FinishAndAgree(SimulatedNetwork net, OnlineGame a, OnlineGame b)
    {
        bool over = net.Run(() => a.gm!.Result.Screen!.activeSelf && b.gm!.Result.Screen!.activeSelf, 7200, a, b);
        Assert.True(over, "the match did not finish: " + a.Turn() + " / " + b.Turn());
        AssertSameMatch(a, b);
        int winnerSeat = a.In(() => a.gm!.Turns.RankSeats()[0].seatNumber);
        Assert.Equal(winnerSeat, b.In(() => b.gm!.Turns.RankSeats()[0].seatNumber));
        var (winner, loser) = winnerSeat == 0 ? (a, b) : (b, a);
        Assert.Equal(1015, winner.engine.Store.GetInt("Elo"));
        Assert.Equal(992, loser.engine.Store.GetInt("Elo"));
    }

    [Fact]
    public void A_player_whose_line_drops_for_seven_seconds_comes_back_into_its_seat_and_the_match_goes_on_for_both()
    {
        using var net = new SimulatedNetwork();
        using var a = net.Game(51, skin: 3, tune: Cuttable);
        Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a), a.Turn());
        using var b = net.Game(52, skin: 5, tune: Cuttable);
        UnderWay(net, a, b, 4);

        b.client.SimulatedLineCut = true;
        // B sees its own line down, A sees B's seat held with a countdown; both stand still.
        Assert.True(net.Run(() => Watch(a).BannerShown && Watch(b).BannerShown, 6, a, b), a.Turn() + " / " + b.Turn());
        Assert.StartsWith("Player 2 reconnecting… ", Watch(a).bannerText!.text);
        Assert.StartsWith("Connection lost - trying to reconnect… ", Watch(b).bannerText!.text);
        net.Run(() => false, 7, a, b);
        Assert.False(b.client.InRoom);
        Assert.False(Watch(a).Ended || Watch(b).Ended);

        // The line is back: B connects again on its own and goes back into its seat.
        b.client.SimulatedLineCut = false;
        Assert.True(net.Run(() => b.client.InRoom && !Watch(a).BannerShown && !Watch(b).BannerShown, 15, a, b), a.Turn() + " / " + b.Turn());
        Assert.True(b.client.CurrentRoom!.Rejoined);
        Assert.Equal(1, b.client.CurrentRoom!.LocalSeat);
        Assert.Equal((8, 2), b.In(() => (b.engine.FindObjectsOfType<Pawn>().Count, b.engine.FindObjectsOfType<SeatController>().Count)));
        int turn = a.gm!.Turns.TurnNumber;
        UnderWay(net, a, b, turn + 3);
        FinishAndAgree(net, a, b);
    }

    [Fact]
    public void A_game_killed_and_started_again_within_ten_seconds_goes_back_into_its_seat_and_both_finish_the_same_match()
    {
        using var net = new SimulatedNetwork();
        using var a = net.Game(61, skin: 3);
        Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a), a.Turn());
        var b = net.Game(62, skin: 5);
        UnderWay(net, a, b, 5);
        // B is killed: never framed again, no goodbye. Its profile keeps the way back.
        string ticket = b.engine.Store.GetString("OnlineRejoinTicket");
        int elo = b.engine.Store.GetInt("Elo");
        Assert.NotEqual("", ticket);
        string board = a.Board();
        int points0 = a.In(() => a.gm!.Seats.Tables[0].point), points2 = a.In(() => a.gm!.Seats.Tables[2].point);
        net.Run(() => false, 3, a);

        // Started again a few seconds later with the same profile: it goes back into the match instead of searching.
        using var again = net.Game(63, skin: 5, beforeScene: e =>
        {
            e.Store.SetString("OnlineRejoinTicket", ticket);
            e.Store.SetInt("Elo", elo);
        });
        Assert.True(net.Run(() => again.client.InRoom && again.gm!.statusGame == StatusGame.Playing &&
                                  !OnlineRejoin.Instance!.Restoring && !Watch(a).BannerShown, 30, a, again),
            a.Turn() + " / " + again.Turn());
        Assert.True(again.client.CurrentRoom!.Rejoined);
        Assert.Equal(1, again.In(() => again.gm!.Seats.Local!.seatNumber));
        // It has the board the other kept, pawn for pawn, and the points.
        foreach (var line in again.log.Where(l => !l.Contains("[Debug]")).Take(30)) output.WriteLine("again " + line);
        Assert.Equal(board, again.Board());
        Assert.Equal((points0, points2), again.In(() => (again.gm!.Seats.Tables[0].point, again.gm!.Seats.Tables[2].point)));
        FinishAndAgree(net, a, again);
        b.client.SimulatedLineCut = true;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(4f)] // the second one starts later: the first one's request came before it had its seat
    public void Both_games_killed_and_started_again_within_the_reconnect_time_do_not_freeze_the_match(float secondStartsLater)
    {
        using var net = new SimulatedNetwork();
        var a = net.Game(71, skin: 3);
        Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a), a.Turn());
        var b = net.Game(72, skin: 5);
        UnderWay(net, a, b, 5);
        // Both are killed at once: neither keeps a board to hand over.
        string ticketA = a.engine.Store.GetString("OnlineRejoinTicket"), ticketB = b.engine.Store.GetString("OnlineRejoinTicket");
        Assert.NotEqual("", ticketA);
        Assert.NotEqual("", ticketB);
        net.Run(() => false, 3);

        using var againA = net.Game(73, skin: 3, beforeScene: e => e.Store.SetString("OnlineRejoinTicket", ticketA));
        if (secondStartsLater > 0f) net.Run(() => false, secondStartsLater, againA);
        using var againB = net.Game(74, skin: 5, beforeScene: e => e.Store.SetString("OnlineRejoinTicket", ticketB));
        Assert.True(net.Run(() => againA.client.InRoom && againB.client.InRoom, 30, againA, againB), againA.Turn() + " / " + againB.Turn());
        Assert.True(againA.client.CurrentRoom!.Rejoined && againB.client.CurrentRoom!.Rejoined);
        // The board is lost for both: the match ends for both with a word, never standing still with no way out,
        // and without a result (ratings unchanged, no quit penalty at the next start: the tickets are gone).
        int eloA = againA.engine.Store.GetInt("Elo"), eloB = againB.engine.Store.GetInt("Elo");
        bool ended = net.Run(() => Watch(againA).Ended && Watch(againB).Ended, 60, againA, againB);
        Assert.True(ended, "the match stands still: " + againA.Turn() + " / " + againB.Turn());
        net.Run(() => false, 30, againA, againB);
        Assert.Equal(("Match lost", "Match lost"), (Watch(againA).EndTitle, Watch(againB).EndTitle));
        Assert.Equal((eloA, eloB), (againA.engine.Store.GetInt("Elo"), againB.engine.Store.GetInt("Elo")));
        Assert.Equal(("", ""), (againA.engine.Store.GetString("OnlineRejoinTicket"), againB.engine.Store.GetString("OnlineRejoinTicket")));
        a.client.SimulatedLineCut = b.client.SimulatedLineCut = true;
    }
}

public class RejoinTicketTests
{
    [Theory]
    // ticket written this many seconds before now (null: none; "garbage": a damaged value), back in time, Elo after the next start
    [InlineData(null, false, 1000)]
    [InlineData(5L, true, 1000)]
    [InlineData(19L, true, 1000)]
    [InlineData(21L, false, 985)]
    [InlineData(3600L, false, 985)]
    [InlineData(-30L, false, 1000)] // written "in the future": the clock was set back, nothing can be told
    [InlineData("garbage", false, 1000)]
    [InlineData("room-1||100", false, 1000)]
    public void A_ticket_is_good_for_the_reconnect_time_and_one_left_behind_counts_as_quitting(object? written, bool canGoBack, int eloAfter)
    {
        var engine = new GameEngine();
        var profile = new Profile(engine.Store);
        profile.Elo = 1000;
        const long now = 1_800_000_000;
        if (written is long age) OnlineRejoin.WriteTicket(profile, "room-7", "ABCDEF", now - age);
        else if (written is string text) profile.OnlineRejoinTicket = text;
        Assert.Equal(canGoBack, OnlineRejoin.TryReadTicket(profile, now, OnlineOutcome.ReconnectSeconds, out var room, out var token));
        if (canGoBack) Assert.Equal(("room-7", "ABCDEF"), (room, token));
        bool settled = OnlineRejoin.SettleAbandonedMatch(profile, now);
        Assert.Equal(eloAfter != 1000, settled);
        Assert.Equal(eloAfter, profile.Elo);
        // Settled at most once: the ticket is gone unless it can still be used.
        Assert.Equal(canGoBack, profile.OnlineRejoinTicket.Length > 0);
        Assert.False(OnlineRejoin.SettleAbandonedMatch(profile, now));
    }
}
