using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Core;

/// <summary>The Vietnam ladder on small boards straight on the match core (see <see cref="CoreBoard"/> for the notation).</summary>
public class VietnamBotTests
{
    private static void Check(int corner, int v, string board, string expected, string log) =>
        CoreBoard.CheckBot("Vietnam", corner, v, board, expected, log);

    [Theory]
    // A gate pawn among two movable ones enters the lane with 3+, even when the other could capture.
    [InlineData(0, 4, "0.0:56 0.1:10 2.0@13", "move 0.0>59", "Priority: 0")]
    // With 1 or 2 it only goes when some pawn (any seat, the bot's own included) is within six tiles behind the gate.
    [InlineData(0, 2, "0.0:56 0.1:20", "move 0.1>21", "Priority: 4")]
    [InlineData(0, 2, "0.0:56 0.1:20 0.2:51", "move 0.0>57", "Priority: 0")]
    [InlineData(0, 2, "0.0:56 0.1:20 3.0@49", "move 0.0>57", "Priority: 0")]
    [InlineData(0, 2, "0.0:56 0.1:20 3.0@48", "move 0.1>21", "Priority: 4")]
    [InlineData(0, 1, "0.0:56 0.1:20 3.0@54", "move 0.0>56", "Priority: 0")]
    // A lone movable gate pawn is always taken, whatever the value.
    [InlineData(0, 2, "0.0:56", "move 0.0>57", "Priority: 0")]
    [InlineData(0, 4, "0.0:56 0.1:54", "move 0.0>59", "Priority: 0")]
    // Otherwise the first movable lane pawn climbs one tile.
    [InlineData(0, 4, "0.0:59 0.1:20", "move 0.0>59", "Priority: 0")]
    [InlineData(0, 1, "0.1:20 0.2:58", "move 0.2>58", "Priority: 0")]
    // Worked example, corner 1, value 2: the opponent on tile 10 threatens the gate pawn.
    [InlineData(1, 2, "1.0:56 1.1@30 0.0@10", "move 1.0>15", "Priority: 0")]
    [InlineData(1, 2, "1.0:56 1.1@30", "move 1.1>32", "Priority: 4")]
    public void Step0_GoalLane(int corner, int v, string board, string expected, string log) => Check(corner, v, board, expected, log);

    [Theory]
    // Lane position 3 climbs with a 1 or a 4 only; otherwise nothing is movable.
    [InlineData(1, "0.0:59", "move 0.0>59", "Priority: 0")]
    [InlineData(4, "0.0:59", "move 0.0>59", "Priority: 0")]
    [InlineData(2, "0.0:59", "giveup", "")]
    [InlineData(3, "0.0:59", "giveup", "")]
    [InlineData(5, "0.0:59", "giveup", "")]
    [InlineData(6, "0.0:59", "launch", "Priority: 2")]
    // Lane position 2: a 1 or a 3.
    [InlineData(3, "0.0:58", "move 0.0>58", "Priority: 0")]
    [InlineData(4, "0.0:58", "giveup", "")]
    // The tile above taken (here by a pawn at the goal) blocks the climb.
    [InlineData(6, "0.0:61 0.2:1", "move 0.0>61", "Priority: 0")]
    [InlineData(6, "0.0:61 0.1:62! 0.2:1", "move 0.2>6", "")]
    // A ring move may stop on the gate tile but not pass it.
    [InlineData(4, "0.0:53", "giveup", "")]
    [InlineData(3, "0.0:53", "move 0.0>55", "Priority: 4")]
    // Any ring pawn strictly between blocks; an own pawn on the landing tile blocks; an opponent there is captured.
    [InlineData(5, "0.0:11 1.0@12", "giveup", "")]
    [InlineData(5, "0.0:11 2.0@15", "move 0.0>15", "Priority: 1")]
    [InlineData(5, "0.0:11 0.1:16 1.0@17", "giveup", "")]
    // The walk wraps from 55 to 0 (corner 1 on tile 53, landing tile 2).
    [InlineData(5, "1.0@53", "move 1.0>58", "")]
    [InlineData(5, "1.0@53 3.0@0", "giveup", "")]
    [InlineData(5, "1.0@53 3.0@55", "giveup", "")]
    [InlineData(5, "1.0@53 3.0@2", "move 1.0>58", "Priority: 1")]
    // A lane pawn on a lane id equal to a ring id blocks no ring move.
    [InlineData(3, "0.0:13 1.0:58", "move 0.0>15", "")]
    public void MovableList(int v, string board, string expected, string log)
    {
        int corner = board[0] - '0';
        Check(corner, v, board, expected, log);
    }

    [Theory]
    // Entering the lane needs every lane id up to the target free (corner 2: gate 27, own pawn on lane id 30).
    [InlineData(4, "2.0:56 2.1:59", "move 2.1>31")]
    [InlineData(2, "2.0:56 2.1:59", "move 2.0>29")]
    [InlineData(3, "2.0:56 2.1:60!", "move 2.0>30")]
    [InlineData(4, "2.0:56 2.1:60! 2.2:30", "move 2.2>5")]
    public void EnteringTheLane(int v, string board, string expected) =>
        Assert.Equal(expected, CoreBoard.Describe(CoreBoard.Parse(board), 2, VietnamBot.Choose(CoreBoard.Parse(board), 2, v)));

    [Theory]
    // The second movable pawn captures when the first cannot.
    [InlineData(0, 3, "0.0:5 0.1:20 2.0@22", "move 0.1>22", "Priority: 1")]
    // A gate pawn's landing tile is taken as a ring tile: its lane move "captures" there.
    [InlineData(1, 2, "1.0:56 1.1@30 0.0@15", "move 1.0>15", "Priority: 1")]
    // Only ring pawns are captured.
    [InlineData(0, 3, "0.0:13 2.0@15", "move 0.0>15", "Priority: 1")]
    public void Step1_Capture(int corner, int v, string board, string expected, string log) => Check(corner, v, board, expected, log);

    [Theory]
    // An own pawn on the start tile prevents the launch and the ladder goes on.
    [InlineData(6, "0.0:1", "move 0.0>6", "")]
    [InlineData(6, "0.0:2", "launch", "Priority: 2")]
    [InlineData(1, "0.0:10 1.0@0", "launch", "Priority: 2")]
    // All four out: no launch.
    [InlineData(1, "0.0:10 0.1:20 0.2:30 0.3:40", "move 0.3>40", "")]
    [InlineData(6, "0.0:10 0.1:20 0.2:30 0.3:62!", "move 0.2>35", "Priority: 4")]
    public void Step2_Launch(int v, string board, string expected, string log) => Check(0, v, board, expected, log);

    [Theory]
    // Step count 20 with a 6 skips the chase; with a 5 the same board chases.
    [InlineData(6, "0.0:20 0.1:3 0.2:1 2.0@10", "move 0.0>25", "Priority: 4")]
    [InlineData(5, "0.0:20 0.1:3 0.2:1 2.0@10", "move 0.1>7", "Priority: 5|P2.0: 3")]
    // Thresholds: more than 14 with a 6, more than 42 otherwise.
    [InlineData(6, "0.0:14 0.1:3 0.2:1 2.0@10", "move 0.1>8", "Priority: 5|P2.0: 2")]
    [InlineData(6, "0.0:15 0.1:3 0.2:1 2.0@10", "move 0.0>20", "Priority: 4")]
    [InlineData(5, "0.0:42 0.1:3 2.0@10", "move 0.1>7", "Priority: 5|P2.0: 3")]
    [InlineData(5, "0.0:43 0.1:3 2.0@10", "move 0.0>47", "Priority: 4")]
    // Reach: six tiles ahead of the landing tile, not seven.
    [InlineData(5, "0.0:3 0.1:30 2.0@13", "move 0.0>7", "Priority: 5|P2.0: 6")]
    [InlineData(5, "0.0:3 0.1:30 2.0@14", "move 0.1>34", "")]
    // Own pawns and opponents in their lane are not chased.
    [InlineData(5, "0.0:3 0.1:30 0.2:10", "move 0.1>34", "")]
    [InlineData(5, "0.0:8 0.1:30 1.0:58", "move 0.1>34", "")]
    [InlineData(5, "0.0:8 0.1:30 1.0@15", "move 0.0>12", "Priority: 5|P1.0: 3")]
    public void Steps4And5_Chase(int v, string board, string expected, string log) => Check(0, v, board, expected, log);

    [Theory]
    // The forward distance wraps from 55 to 0 (corner 2, landing tile 54, opponent on tile 1).
    [InlineData("2.0@52 2.1@11 0.0@1", "move 2.0>54", "Priority: 5|P0.0: 3")]
    [InlineData("2.0@52 2.1@11 0.0@8", "move 2.1>13", "")]
    public void Step5_DistanceWraps(string board, string expected, string log) => Check(2, 2, board, expected, log);

    [Theory]
    // Equal step counts: the earlier pawn in seat order wins in both sorts.
    [InlineData(3, "0.1:5 0.3:5 0.0:30 2.0@10", "move 0.1>7", "Priority: 5|P2.0: 3")]
    [InlineData(3, "0.3:30 0.1:30 0.0:10", "move 0.1>32", "")]
    [InlineData(3, "0.3:45 0.1:45 0.0:10", "move 0.1>47", "Priority: 4")]
    // The chase takes the least advanced pawn first, the advance the most advanced.
    [InlineData(2, "0.0:30 0.1:5 0.2:40 0.3:8 2.0@12", "move 0.1>6", "Priority: 5|P2.0: 6")]
    [InlineData(2, "0.0:30 0.1:5 0.2:40 0.3:8", "move 0.2>41", "")]
    public void TieBreaksAndOrder(int v, string board, string expected, string log) => Check(0, v, board, expected, log);
}
