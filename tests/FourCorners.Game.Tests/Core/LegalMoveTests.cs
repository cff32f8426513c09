using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Core;

/// <summary>What a throw allows under each rule set, on the match core alone.</summary>
public class LegalMoveTests
{
    /// <summary>Places pawns written "corner.pawn@tile/steps" (e.g. "0.1@10/11"); a step count of 57+ is a lane place.</summary>
    private static BoardState Board(string placements)
    {
        var board = new BoardState(new[] { 0, 1, 2, 3 });
        foreach (var item in placements.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = item.Split('@');
            var who = at[0].Split('.');
            var where = at[1].Split('/');
            int step = int.Parse(where[1]);
            board.SetPawn(int.Parse(who[0]), int.Parse(who[1]), new PawnPlace(int.Parse(where[0]), step, true, step >= 57, false));
        }
        return board;
    }

    [Theory]
    // rule, placements, seat corner, die, movable pawns of that seat, launch allowed
    [InlineData("International", "", 0, 6, "", true)]
    [InlineData("International", "", 0, 3, "", false)]
    [InlineData("International", "0.0@58/59", 0, 4, "", false)]            // 62 > 61: exact count in the lane
    [InlineData("International", "0.0@58/59", 0, 3, "0", false)]           // 61: the goal
    [InlineData("International", "0.0@12/13 0.1@30/31", 0, 1, "0 1", true)]
    [InlineData("International", "0.0@12/13 0.1@12/13 0.2@13/14 0.3@0/1", 0, 5, "0 1 2 3", false)]   // all out: no launch
    [InlineData("International", "2.0@25/54", 2, 5, "0", false)]          // ring straight into the lane
    [InlineData("Vietnam", "0.0@10/11 3.0@12/27", 0, 5, "", false)]       // any pawn on the way blocks
    [InlineData("Vietnam", "0.0@10/11 2.0@15/44", 0, 5, "0", false)]      // an enemy on the target is captured
    [InlineData("Vietnam", "0.0@10/11 0.1@15/16", 0, 5, "1", false)]      // an own pawn on the target blocks
    [InlineData("Vietnam", "1.0@53/40", 1, 5, "0", false)]
    [InlineData("Vietnam", "1.0@53/40 2.0@0/29", 1, 5, "", false)]        // tile 0 lies between 53 and 2
    [InlineData("Vietnam", "0.0@52/53", 0, 4, "", false)]                 // 57 > 56: ring moves stop at the gate
    [InlineData("Vietnam", "0.0@52/53", 0, 3, "0", false)]
    [InlineData("Vietnam", "0.0@57/58", 0, 1, "0", true)]                 // lane position 2: a 1 ...
    [InlineData("Vietnam", "0.0@57/58", 0, 3, "0", false)]                // ... or a 3
    [InlineData("Vietnam", "0.0@57/58", 0, 2, "", false)]
    [InlineData("Vietnam", "0.0@57/58", 0, 6, "", true)]
    [InlineData("Vietnam", "0.0@57/58 0.1@58/59", 0, 1, "1", true)]       // pawn 0: the next lane tile is taken
    [InlineData("Vietnam", "0.0@0/1", 0, 6, "0", false)]                  // own pawn on the start tile: no launch
    [InlineData("Vietnam", "0.0@0/1", 0, 5, "0", false)]
    [InlineData("Vietnam", "3.0@0/15", 0, 6, "", true)]                   // an enemy on the start tile does not stop a launch
    [InlineData("Vietnam", "2.0@27/56 2.1@30/59", 2, 4, "1", false)]      // 30 lies between 28 and 31
    [InlineData("Vietnam", "2.0@27/56 2.1@32/61", 2, 4, "0", false)]       // lane position 5 needs a 1 or a 6
    [InlineData("Vietnam", "1.0@13/56 0.0@14/15", 1, 1, "0", true)]       // a ring pawn on 14 is neither in corner 1's lane nor its own
    public void OptionsForAThrow(string rule, string placements, int corner, int die, string movable, bool launch)
    {
        var board = Board(placements);
        var options = RuleSet.For(rule).Options(board, corner, die);
        Assert.Equal(movable, string.Join(" ", options.Movable));
        Assert.Equal(launch, options.CanLaunch);
    }

    [Fact]
    public void FinishedPawnsAreNeverMovable()
    {
        var board = Board("0.0@59/60");
        board.SetPawn(0, 0, board.Pawn(0, 0) with { AtGoal = true });
        Assert.Empty(RuleSet.International.Options(board, 0, 1).Movable);
        Assert.Empty(RuleSet.Vietnam.Options(board, 0, 1).Movable);
    }

}
