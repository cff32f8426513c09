using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Core;

/// <summary>
/// What a move does, decided by the match core before anything is shown: (rule, board, move, die) to the
/// path, flight lift, drops, landing level, victims, goal and points (see <see cref="CoreBoard"/> for the notation).
/// </summary>
public class MoveOutcomeTests
{
    /// <summary>"path; lift; level; dropping; victims; goal; points gained; bonus".</summary>
    private static string Summary(MoveOutcome o) =>
        o.Result != MoveResult.Moved ? o.Result.ToString() :
        $"{string.Join(" ", o.Path.Select(p => p.Tile))}; lift {o.Lift:0.##}; level {o.LandingLevel}; drop [{string.Join(",", o.Dropping)}]; " +
        $"victims [{string.Join(",", o.Victims)}]; goal {o.Goal}; +{o.PointsGained}; bonus {o.Bonus}";

    private static MoveOutcome Play(string rule, string board, int seat, int pawn, int die, bool launch = false)
    {
        var b = CoreBoard.Parse(board);
        var rules = RuleSet.For(rule);
        var move = launch ? Move.Launch(seat, pawn, b.Corner(seat)) : rules.MoveOf(b, seat, pawn, die);
        return rules.Apply(b, move, die);
    }

    [Theory]
    // A lone pawn over empty tiles: rises one level, lands on the tile.
    [InlineData("Vietnam", "0.0@10", 0, 0, 3, "11 12 13; lift 2; level 0; drop []; victims []; goal False; +3; bonus False")]
    // The path crosses a stack of three ring pawns: it flies three levels up.
    [InlineData("International", "0.0@10 1.0@12 1.1@12^1 2.0@12^2", 0, 0, 3, "11 12 13; lift 6; level 0; drop []; victims []; goal False; +3; bonus False")]
    // The bottom pawn of a stack of two leaves: it rises one level and the pawn above drops onto the tile.
    [InlineData("International", "0.0@10 0.1@10^1", 0, 0, 2, "11 12; lift 2; level 0; drop [0.1]; victims []; goal False; +2; bonus False")]
    // Onto a tile holding an own pawn (International): stacked one level up, nobody captured.
    [InlineData("International", "0.0@10 0.1@13", 0, 0, 3, "11 12 13; lift 2; level 1; drop []; victims []; goal False; +3; bonus False")]
    // A safe tile captures nobody: the mover stands on top.
    [InlineData("International", "0.0@20 2.0@24", 0, 0, 4, "21 22 23 24; lift 2; level 1; drop []; victims []; goal False; +4; bonus False")]
    // Two enemies of different corners on an unsafe tile both go home, lowest first, and earn a bonus.
    [InlineData("International", "0.0@20 3.0@25^1 2.0@25", 0, 0, 5, "21 22 23 24 25; lift 4; level 0; drop []; victims [2.0,3.0]; goal False; +5; bonus True")]
    // Corner 1 moving 6 from tile 52 wraps past 55.
    [InlineData("Vietnam", "1.0@52", 1, 0, 6, "53 54 55 0 1 2; lift 2; level 0; drop []; victims []; goal False; +6; bonus False")]
    // Corner 0 from its gate under International: lane ids 56-58, a lane flight.
    [InlineData("International", "0.0:56", 0, 0, 3, "56 57 58; lift 2.85; level 0; drop []; victims []; goal False; +3; bonus False")]
    // The exact count: corner 2 on lane id 31 reaches the goal with a 2, is refused with a 3.
    [InlineData("International", "2.0:60", 2, 0, 2, "32 33; lift 2.85; level 0; drop []; victims []; goal True; +1002; bonus True")]
    [InlineData("International", "2.0:60", 2, 0, 3, "Refused")]
    // Vietnam: the lane is climbed one tile, whatever the die.
    [InlineData("Vietnam", "0.0:58", 0, 0, 3, "58; lift 2.85; level 0; drop []; victims []; goal False; +3; bonus False")]
    // Vietnam fills the lane from the inside: with one pawn at the goal, lane id 46 is the goal for corner 3, 45 is not.
    [InlineData("Vietnam", "3.0:60 3.1:62!", 3, 0, 1, "46; lift 2.85; level 0; drop []; victims []; goal True; +1001; bonus True")]
    [InlineData("Vietnam", "3.0:59 3.1:62!", 3, 0, 1, "45; lift 2.85; level 0; drop []; victims []; goal False; +1; bonus False")]
    // A lane pawn of corner 1 on id 14 is not on ring tile 14: it is not captured and the lander stands on the tile
    // (the flight still clears it: the height counts both sides).
    [InlineData("Vietnam", "0.0@11 1.0:57", 0, 0, 3, "12 13 14; lift 2; level 0; drop []; victims []; goal False; +3; bonus False")]
    public void AMoveDoesWhatTheRulesSay(string rule, string board, int seat, int pawn, int die, string expected) =>
        Assert.Equal(expected, Summary(Play(rule, board, seat, pawn, die)));

    [Theory]
    // A launch walks onto the start tile and scores the die; a Vietnam launch captures an enemy there.
    [InlineData("International", "", 0, 6, "0; lift 0; level 0; drop []; victims []; goal False; +6; bonus False")]
    [InlineData("Vietnam", "3.0@14", 1, 1, "14; lift 2; level 0; drop []; victims [3.0]; goal False; +1; bonus True")]
    // International: the start tile is safe.
    [InlineData("International", "3.0@14", 1, 1, "14; lift 2; level 1; drop []; victims []; goal False; +1; bonus False")]
    public void ALaunch(string rule, string board, int seat, int die, string expected) =>
        Assert.Equal(expected, Summary(Play(rule, board, seat, 0, die, launch: true)));

    [Fact]
    public void TheBoardAfterAMove()
    {
        var b = CoreBoard.Parse("0.0@20 2.0@25 0.1:62! 0.2:62! 0.3:61");
        b.SetPoints(0, 3000);
        var rules = RuleSet.International;
        var capture = rules.Apply(b, rules.MoveOf(b, 0, 0, 5), 5);
        Assert.Equal(PawnPlace.AtHome, b.Pawn(2, 0));
        Assert.Equal(new PawnPlace(25, 26, true, false, false), b.Pawn(0, 0));
        Assert.Equal(3005, b.Points(0));
        Assert.False(capture.MatchOver);

        var third = rules.Apply(b, rules.MoveOf(b, 0, 3, 1), 1);
        Assert.True(third.Goal && !third.MatchOver);
        Assert.Equal(3, b.Goals(0));
        Assert.Equal(4006, b.Points(0));
        Assert.Equal(MoveResult.Ignored, rules.Apply(b, rules.MoveOf(b, 0, 3, 1), 1).Result);

        var end = CoreBoard.Parse("0.0:61 0.1:62! 0.2:62! 0.3:62!");
        var fourth = rules.Apply(end, rules.MoveOf(end, 0, 0, 1), 1);
        Assert.True(fourth.Goal && fourth.MatchOver);
        Assert.Equal(4, end.Goals(0));
    }

    [Fact]
    public void APreviewLeavesTheBoardAsItIs()
    {
        var b = CoreBoard.Parse("0.0@20 2.0@25");
        var before = b.Clone();
        var o = RuleSet.Vietnam.Preview(b, RuleSet.Vietnam.MoveOf(b, 0, 0, 5), 5);
        Assert.Single(o.Victims);
        Assert.True(b.SameAs(before));
    }

    [Theory]
    // The single option of a throw is played at once: the launch when allowed, else the one movable pawn.
    [InlineData("International", "", 6, "launch 0.0")]
    [InlineData("International", "", 3, "none")]
    [InlineData("Vietnam", "0.0:58", 3, "move 0.0 to 58")]
    [InlineData("International", "0.0:58", 3, "move 0.0 to 60")]
    [InlineData("International", "0.0@10 0.1@20", 3, "none")]
    public void TheSingleOption(string rule, string board, int die, string expected)
    {
        var b = CoreBoard.Parse(board);
        var rules = RuleSet.For(rule);
        var single = rules.SingleOption(b, rules.Options(b, 0, die), 0, die);
        Assert.Equal(expected, single?.ToString() ?? "none");
    }
}
