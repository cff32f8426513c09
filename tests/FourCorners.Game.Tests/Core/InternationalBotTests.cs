using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Core;

/// <summary>The "International" ladder on small boards straight on the match core (see <see cref="CoreBoard"/> for the notation).</summary>
public class InternationalBotTests
{
    private static void Check(int corner, int v, string board, string expected, string log = "") =>
        CoreBoard.CheckBot("International", corner, v, board, expected, log);

    [Theory]
    // The first candidate in seat order whose landing tile holds an opponent ring pawn, before any launch.
    [InlineData(6, "0.0:21 2.0@26", "move 0.0>26")]
    [InlineData(3, "0.0:5 0.1:20 2.0@22", "move 0.1>22")]
    [InlineData(3, "0.0:5 0.1:20 2.0@22 3.0@7", "move 0.0>7")]
    // Safe tiles are not considered: the opponent on tile 24 still draws the move.
    [InlineData(5, "0.0:20 0.1:30 2.0@24", "move 0.0>24")]
    // Only ring pawns: an opponent in its lane on an id equal to the landing tile is no capture.
    [InlineData(3, "0.0:13 0.1:30 1.0:58", "move 0.1>32")]
    [InlineData(3, "0.0:13 0.1:30 1.0@15", "move 0.0>15")]
    // Own pawns are no capture.
    [InlineData(3, "0.0:13 0.1:30 0.2:16", "move 0.1>32")]
    // A pawn entering its lane is tested against the ring tile its count would give.
    [InlineData(4, "0.0:54 0.1:20 1.0@1", "move 0.0>57")]
    public void Step1_Capture(int v, string board, string expected) => Check(0, v, board, expected);

    [Theory]
    // A 6 launches while at most one pawn is out, a 1 while any pawn is at home.
    [InlineData(6, "0.0:21", "launch")]
    [InlineData(6, "0.0:21 0.1:41", "move 0.1>46")]
    [InlineData(1, "0.0:12 0.1:20 0.2:30", "launch")]
    [InlineData(1, "0.0:12 0.1:20 0.2:30 0.3:35", "move 0.3>35")]
    // Pawns on the start tile do not prevent it.
    [InlineData(1, "0.0:1 0.1:1 0.2:1", "launch")]
    public void Step2_Launch(int v, string board, string expected) => Check(0, v, board, expected);

    [Theory]
    // The first candidate landing on a safe tile (0, 10, 14, 24, 28, 38, 42, 52).
    [InlineData(4, "0.0:3 0.1:7", "move 0.1>10")]
    [InlineData(4, "0.0:7 0.1:11", "move 0.0>10")]
    [InlineData(4, "0.0:3 0.1:8", "move 0.1>11")]
    // Corner 3: ring tile 52 is safe, and tile 0 reached by wrapping.
    [InlineData(2, "3.0@50 3.1@20", "move 3.0>52")]
    [InlineData(2, "3.0@54 3.1@20", "move 3.0>56")]
    public void Step3_SafeLanding(int v, string board, string expected) => Check(board[0] - '0', v, board, expected);

    [Theory]
    // More than 28 with a 6, more than 42 otherwise, skips the chase.
    [InlineData(6, "0.0:30 0.1:3 2.0@11", "move 0.0>35", "")]
    [InlineData(6, "0.0:20 0.1:3 2.0@11", "move 0.1>8", "P2.0: 3")]
    [InlineData(6, "0.0:28 0.1:3 2.0@11", "move 0.1>8", "P2.0: 3")]
    [InlineData(6, "0.0:29 0.1:3 2.0@11", "move 0.0>34", "")]
    [InlineData(5, "0.0:42 0.1:3 2.0@10", "move 0.1>7", "P2.0: 3")]
    [InlineData(5, "0.0:43 0.1:3 2.0@10", "move 0.0>47", "")]
    // A pawn at the goal does not count as far along.
    [InlineData(5, "0.0:62! 0.1:3 0.2:21 2.0@10", "move 0.1>7", "P2.0: 3")]
    // Reach six, not seven; the distance wraps.
    [InlineData(5, "0.0:3 0.1:30 2.0@13", "move 0.0>7", "P2.0: 6")]
    [InlineData(5, "0.0:3 0.1:30 2.0@14", "move 0.1>34", "")]
    [InlineData(5, "0.0:3 0.1:30 1.0:58 0.2:9", "move 0.1>34", "")]
    public void Steps4And5_Chase(int v, string board, string expected, string log) => Check(0, v, board, expected, log);

    [Fact]
    public void Step5_DistanceWrapsPastTile55() => Check(2, 2, "2.0@51 2.1@11 0.0@1", "move 2.0>53", "P0.0: 4");

    [Theory]
    // Worked example: corner 0, a 6, pawns on tiles 20 and 40.
    [InlineData(6, "0.0:21 0.1:41", "move 0.1>46")]
    // Gate and lane pawns may advance here.
    [InlineData(3, "0.0:56 0.1:10", "move 0.0>58")]
    [InlineData(2, "0.0:58 0.1:50", "move 0.0>59")]
    // Lane position 5: a 3 overshoots, a 1 reaches the goal.
    [InlineData(3, "0.0:61 0.1:51", "move 0.1>53")]
    [InlineData(1, "0.0:61 0.1:62! 0.2:62! 0.3:62!", "move 0.0>61")]
    [InlineData(3, "0.0:61 0.1:62! 0.2:62! 0.3:62!", "giveup")]
    // All four out and nothing can move without overshooting: a 6 gives up.
    [InlineData(6, "0.0:61 0.1:62! 0.2:62! 0.3:62!", "giveup")]
    // Pawns at home, nothing else to do with a 1: launch.
    [InlineData(1, "0.0:61", "launch")]
    // Equal step counts: seat order decides in both sorts.
    [InlineData(4, "0.3:30 0.1:30 0.0:10", "move 0.1>33")]
    [InlineData(4, "0.3:45 0.1:45 0.0:10", "move 0.1>48")]
    public void Step6_AdvanceTheLeader(int v, string board, string expected) => Check(0, v, board, expected);

    [Fact]
    public void TieBreak_ChaseTakesTheEarlierOfEqualPawns() =>
        Check(0, 4, "0.3:20 0.1:20 2.0@27", "move 0.1>23", "P2.0: 4");
}
