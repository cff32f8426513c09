using FourCorners.Game;
using Xunit.Abstractions;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// The seat in turn sends its score after its pawns at every hand-over, and the other client checks its own
/// against it: a score altered on one client, which no pawn's place can show, is found at that seat's next
/// hand-over, logged, repaired, noted in the record, and both clients end the match alike.
/// </summary>
public class OnlineScoreCheckTests
{
    private readonly ITestOutputHelper output;
    public OnlineScoreCheckTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void APlantedScoreDifferenceIsFoundAtTheSeatsNextHandOverRepairedAndBothEndAlike()
    {
        using var net = new SimulatedNetwork();
        using var a = net.Game(81, skin: 3);
        Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a), a.Turn());
        using var b = net.Game(82, skin: 5);
        // Seat 1 (b's own) in turn, a few turns in: b's view of seat 0's score is altered, 37 too many.
        Assert.True(net.Run(() => b.gm!.Turns.TurnNumber >= 6 && b.gm.Turns.SeatInTurn == 1 && a.gm!.Turns.SeatInTurn == 1, 900, a, b), a.Turn() + " / " + b.Turn());
        int turn = b.gm!.Turns.TurnNumber;
        b.In(() => b.gm.Seats.Tables[0].point += 37);

        // Seat 0 plays its next turn and hands over: b finds the difference and takes a's score.
        Assert.True(net.Run(() => b.record.Any(l => l.Contains("\"type\":\"resync\"")), 900, a, b), a.Turn() + " / " + b.Turn());
        Assert.True(b.gm.Turns.TurnNumber > turn);
        Assert.Equal(a.In(() => a.gm!.Seats.Tables[0].point), b.In(() => b.gm.Seats.Tables[0].point));
        var warning = Assert.Single(b.log, l => l.Contains("Hand-over:"));
        Assert.Contains("the seat in turn has", warning);
        Assert.Contains("its score is kept", warning);
        var line = Assert.Single(b.record, l => l.Contains("\"type\":\"resync\""));
        Assert.Matches("\"seat\":0,\"points\":\\{\"here\":\\d+,\"sent\":\\d+\\}", line);

        Assert.True(net.Run(() => a.gm!.Result.Screen!.activeSelf && b.gm.Result.Screen!.activeSelf, 7200, a, b), a.Turn() + " / " + b.Turn());
        output.WriteLine($"A {a.Board()}\nB {b.Board()}");
        Assert.Equal(a.Board(), b.Board());
        // Nothing else differed, on either client. a's record adds up; b's shows the altered score only until
        // the repair, which the checker takes: every complaint is about seat 0's score before that line.
        Assert.Single(b.record, l => l.Contains("\"type\":\"resync\""));
        Assert.DoesNotContain(a.record, l => l.Contains("\"type\":\"resync\""));
        var checkA = RecordChecker.CheckLines(a.record);
        Assert.True(checkA.ok, checkA.Report());
        int repairLine = b.record.FindIndex(l => l.Contains("\"type\":\"resync\"")) + 1;
        var complaints = RecordChecker.CheckLines(b.record).errors;
        Assert.NotEmpty(complaints);
        Assert.All(complaints, e =>
        {
            var m = System.Text.RegularExpressions.Regex.Match(e, @"^line (\d+), match \d+: seat 0 (has \d+ points|score \d+), ");
            Assert.True(m.Success && int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < repairLine, e);
        });
    }
}
