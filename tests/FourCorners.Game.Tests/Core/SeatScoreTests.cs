using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Core;

/// <summary>
/// What a hand-over can check of a seat's score from its pawns alone: random whole games on the core, both
/// rules and every seat count, where after every move each seat's score is at least what its pawns stand
/// for and its goals are its pawns at the goal, and a move's change of place tells its score (exactly for
/// International moves after the launch, at least otherwise).
/// </summary>
public class SeatScoreTests
{
    [Theory]
    [InlineData("International", 2, 1)]
    [InlineData("International", 4, 2)]
    [InlineData("Vietnam", 2, 3)]
    [InlineData("Vietnam", 3, 4)]
    public void EveryMoveOfARandomGameKeepsTheScoreAtLeastWhatThePawnsStandFor(string rule, int seats, int seed)
    {
        var rules = RuleSet.For(rule);
        var corners = Enumerable.Range(0, seats).Select(s => seats == 2 ? s * 2 : s).ToArray();
        var random = new Random(seed);
        int moves = 0, exact = 0;
        for (int game = 0; game < 20; game++)
        {
            var board = new BoardState(corners);
            for (int turn = 0; turn < 3000 && Enumerable.Range(0, seats).All(s => board.Goals(s) < 4); turn++)
            {
                int seat = turn % seats, die = random.Next(1, 7);
                var options = rules.Options(board, seat, die);
                if (options.Count == 0) continue;
                int pick = random.Next(options.Count);
                var move = pick < options.Movable.Count ? rules.MoveOf(board, seat, options.Movable[pick], die) : RuleSet.LaunchOf(board, seat)!.Value;
                var before = board.Pawn(seat, move.Pawn);
                var outcome = rules.Apply(board, move, die);
                Assert.Equal(MoveResult.Moved, outcome.Result);
                moves++;
                int told = SeatScore.Change(before, outcome.To);
                if (rules.IsInternational && !move.IsLaunch) { Assert.Equal(outcome.PointsGained, told); exact++; }
                else Assert.InRange(told, 1, outcome.PointsGained);
                for (int s = 0; s < seats; s++)
                {
                    var pawns = Enumerable.Range(0, 4).Select(i => board.Pawn(s, i)).ToList();
                    Assert.True(board.Points(s) >= SeatScore.Least(pawns), $"seat {s} has {board.Points(s)} points, its pawns stand for {SeatScore.Least(pawns)}");
                    Assert.Equal(pawns.Count(p => p.AtGoal), board.Goals(s));
                }
            }
        }
        Assert.True(moves > 1000, $"only {moves} moves were played");
        if (rules.IsInternational) Assert.True(exact > 500);
    }
}
