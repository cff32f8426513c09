using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Core;

/// <summary>
/// Small boards for the match core, four seats at corners 0-3 (seat = corner), written as space-separated tokens:
/// "c.p:s"  pawn p of corner c at step count s (its tile follows from the corner's path; 57+ is the lane);
/// "c.p@t"  pawn p of corner c on ring tile t;
/// "c.p:s!" as "c.p:s", with the pawn already at the goal;
/// "c.p^l"  suffix: the pawn stands at stack level l.
/// Pawns not named stay at home.
/// </summary>
internal static class CoreBoard
{
    public static BoardState Parse(string board, int seats = 4)
    {
        var state = seats == 4 ? new BoardState(new[] { 0, 1, 2, 3 }) : BoardState.ForSeats(seats);
        foreach (var token in board.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int corner = token[0] - '0', pawn = token[2] - '0';
            int seat = state.SeatOfCorner(corner);
            string rest = token.Substring(4);
            int level = 0;
            int caret = rest.IndexOf('^');
            if (caret >= 0) { level = int.Parse(rest[(caret + 1)..]); rest = rest[..caret]; }
            bool goal = rest.EndsWith('!');
            rest = rest.TrimEnd('!');
            int start = BoardGeometry.StartTile(corner);
            int step = token[3] == '@' ? BoardGeometry.ForwardDistance(start, int.Parse(rest)) + 1 : int.Parse(rest);
            state.SetPawn(seat, pawn, new PawnPlace(BoardGeometry.TileAtStep(corner, step), step, true, step >= 57, goal, level));
            if (goal) state.SetGoals(seat, state.Goals(seat) + 1);
        }
        return state;
    }

    /// <summary>"giveup", "launch" or "move c.p>target".</summary>
    public static string Describe(BoardState board, int seat, BotChoice d) => d.Kind switch
    {
        BotActionKind.Move => $"move {board.Corner(seat)}.{d.Pawn}>{d.Target}",
        BotActionKind.Launch => "launch",
        _ => "giveup",
    };

    /// <summary>The bot's debug lines for a choice: "Priority: n" and "P{corner}.{pawn}: distance", joined by "|".</summary>
    public static string Why(BoardState board, BotChoice d)
    {
        var parts = new List<string>();
        if (d.Rung >= 0) parts.Add($"Priority: {d.Rung}");
        if (d.Chased is { } c) parts.Add($"P{board.Corner(c.Seat)}.{c.Pawn}: {d.ChaseDistance}");
        return string.Join("|", parts);
    }

    /// <summary>The ladder of <paramref name="rule"/> on a small board: its choice for the die value, and why (see <see cref="Why"/>).</summary>
    public static void CheckBot(string rule, int corner, int v, string board, string expected, string log)
    {
        var b = Parse(board);
        var d = BotLadder.Choose(RuleSet.For(rule), b, corner, v);
        Assert.Equal(expected, Describe(b, corner, d));
        Assert.Equal(log, Why(b, d));
    }
}
