using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// The match core's board read off the scene's pawns: one seat per home base, in the order the bases'
/// pawns appear in the scene (which is seat order offline), each pawn's place from its fields and its
/// stack level from its height on the tile. Maps the core's pawn references back to the pawn objects.
/// </summary>
internal sealed class SceneBoard
{
    private readonly List<Table> seats;

    public BoardState State { get; }

    private SceneBoard(List<Table> seats, BoardState state)
    {
        this.seats = seats;
        State = state;
    }

    /// <summary>The board of every pawn given (pawns without a base are skipped).</summary>
    public static SceneBoard Capture(IReadOnlyList<Pawn> all)
    {
        var tables = new List<Table>(BoardGeometry.Corners);
        foreach (var p in all)
            if (IsBoardPawn(p) && !tables.Contains(p.table!) && tables.Count < BoardGeometry.Corners) tables.Add(p.table!);
        if (tables.Count == 0) return new SceneBoard(tables, new BoardState(new[] { 0 }));

        var state = new BoardState(tables.Select(t => t.idTable).ToArray());
        var order = new List<Pawn>(all.Count);
        for (int s = 0; s < tables.Count; s++)
        {
            var t = tables[s];
            state.SetPoints(s, t.point);
            state.SetGoals(s, t.countGoal);
        }
        foreach (var p in all)
        {
            if (!IsBoardPawn(p)) continue;
            int s = tables.IndexOf(p.table!);
            if (s < 0) continue;
            order.Add(p);
            state.SetPawn(s, p.pawnNumber, new PawnPlace(p.tileId, p.stepsTaken, p.isLaunched, p.isInLane,
                p.turnState == TurnState.Goal, LevelOf(p, all)));
        }
        return new SceneBoard(tables, state);
    }

    /// <summary>The board of the given bases in this order (seat order), from their own pawn lists; no stack levels.</summary>
    public static SceneBoard OfSeats(IReadOnlyList<Table> tablesBySeat)
    {
        var tables = tablesBySeat.Take(BoardGeometry.Corners).ToList();
        if (tables.Count == 0) return new SceneBoard(tables, new BoardState(new[] { 0 }));
        var state = new BoardState(tables.Select(t => t.idTable).ToArray());
        for (int s = 0; s < tables.Count; s++)
        {
            var t = tables[s];
            state.SetPoints(s, t.point);
            state.SetGoals(s, t.countGoal);
            for (int i = 0; i < BoardGeometry.PawnsPerSeat && i < t.pawns.Count; i++)
                state.SetPawn(s, i, t.pawns[i].Place);
        }
        return new SceneBoard(tables, state);
    }

    /// <summary>The seat of a base on this board, or -1.</summary>
    public int SeatOf(Table? table) => table == null ? -1 : seats.IndexOf(table);

    public Table TableOf(int seat) => seats[seat];

    public Pawn? PawnOf(PawnRef r)
    {
        var list = seats[r.Seat].pawns;
        return r.Pawn < list.Count ? list[r.Pawn] : null;
    }

    private static bool IsBoardPawn(Pawn p) =>
        p != null && p.table != null && p.pawnNumber >= 0 && p.pawnNumber < BoardGeometry.PawnsPerSeat;

    /// <summary>Rank in the stack on the pawn's tile: pawns lower down, or level with it and earlier in the scene.</summary>
    private static int LevelOf(Pawn p, IReadOnlyList<Pawn> all)
    {
        if (p.tileId < 0) return 0;
        bool lane = BoardGeometry.IsLaneStep(p.stepsTaken);
        // Most pawns stand alone: no heights to compare.
        bool shared = false;
        foreach (var q in all)
            if (q != p && q.tileId == p.tileId && BoardGeometry.IsLaneStep(q.stepsTaken) == lane) { shared = true; break; }
        if (!shared) return 0;
        float y = p.transform.position.Y;
        int level = 0;
        bool before = true;
        foreach (var q in all)
        {
            if (q == p) { before = false; continue; }
            if (q.tileId != p.tileId || BoardGeometry.IsLaneStep(q.stepsTaken) != lane) continue;
            float qy = q.transform.position.Y;
            if (qy < y || (qy == y && before)) level++;
        }
        return level;
    }
}
