/*
 * Checks what the seat does once a die value is known. Each test builds a board, puts seat 0's
 * controller in InTurn, writes the die value by hand and calls WorkOutOptions, so no throw has to
 * be simulated. The result is read from the controller's state, the pawns and, where a recorder is
 * on, the lines in f.record. A move that is played needs RunUntilStill before its final tile can
 * be asserted.
 */
using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Board;

/// <summary>How the person's seat plays what the rules allow: one option at once, none ends the turn, several open the choice.</summary>
public class OptionPlayTests
{
    /// <summary>Places pawns written "corner.pawn@tile/steps" (e.g. "0.1@10/11"); a step count of 57+ is a lane place.</summary>
    private static MatchFixture Board(string rule, string placements)
    {
        var f = new MatchFixture(rule: rule);
        foreach (var item in placements.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = item.Split('@');
            var who = at[0].Split('.');
            var where = at[1].Split('/');
            // The argument order is corner, pawn, tile, steps: "0.1@10/11" becomes Place(0, 1, 10,
            // 11).
            f.Place(int.Parse(who[0]), int.Parse(who[1]), int.Parse(where[0]), int.Parse(where[1]));
        }
        return f;
    }

    [Fact]
    public void ASingleLaunchIsPlayedAtOnce()
    {
        var f = new MatchFixture(rule: "International", recorder: true);
        var c = f.Controller(0);
        c.turnState = TurnState.InTurn;
        f.dice.value = 6;
        c.WorkOutOptions(RuleSet.International);
        Assert.True(c.canLaunch);
        Assert.Empty(c.movablePawns);
        Assert.True(f.Pawn(0, 0).isLaunched);
        Assert.Equal(TurnState.InTurn, c.turnState);   // the launch sets End when it lands
        f.RunUntilStill();
        Assert.Equal(0, f.Pawn(0, 0).tileId);
        Assert.Equal(TurnState.End, c.turnState);
        Assert.Equal(new[] { "options", "move", "land" }, f.record.Select(Type));
        Assert.Contains("\"launch\":true", f.record[1]);
    }

    [Fact]
    public void NoOptionEndsTheTurnAtOnce()
    {
        var f = new MatchFixture(rule: "International", recorder: true);
        var c = f.Controller(0);
        c.turnState = TurnState.InTurn;
        // With all pawns at home a 3 allows neither a launch nor a move.
        f.dice.value = 3;
        c.WorkOutOptions(RuleSet.International);
        Assert.Equal(TurnState.End, c.turnState);
        Assert.Equal(new[] { "options", "pass" }, f.record.Select(Type));
        Assert.Contains("\"reason\":\"none\"", f.record[1]);
    }

    [Fact]
    public void ASingleMoveIsPlayedAtOnceAndInTheVietnamLaneItIsOneTile()
    {
        var f = Board("Vietnam", "0.0@57/58");
        var c = f.Controller(0);
        c.turnState = TurnState.InTurn;
        // The die shows 3, yet the pawn goes only from 57/58 to 58/59.
        f.dice.value = 3;
        c.WorkOutOptions(RuleSet.Vietnam);
        f.RunUntilStill();
        Assert.Equal(58, f.Pawn(0, 0).tileId);
        Assert.Equal(59, f.Pawn(0, 0).stepsTaken);
    }

    [Fact]
    public void SeveralOptionsOpenTheChoice()
    {
        var f = Board("International", "0.0@12/13 0.1@30/31");
        var c = f.Controller(0);
        c.turnState = TurnState.InTurn;
        // A 1 can move either pawn and also launches, so nothing may start until a choice is made.
        f.dice.value = 1;
        c.WorkOutOptions(RuleSet.International);
        Assert.Equal(TurnState.Extra, c.turnState);
        Assert.Equal(2, c.movablePawns.Count);
        Assert.True(c.canLaunch);
        Assert.False(f.Pawn(0, 0).isMoving);
    }

    /// <summary>
    /// Splitting {"type":"move" at the quotes gives {, type, : and move, so index 3 holds the value
    /// as long as type comes first in the line.
    /// </summary>
    private static string Type(string line) => line.Split('"')[3];
}
