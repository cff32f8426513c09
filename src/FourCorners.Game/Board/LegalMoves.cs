namespace FourCorners.Game;

/// <summary>
/// What a throw allows a seat under each rule set: which board pawns may move and whether a pawn may be
/// launched. Pure: it reads the seat's pawns and every pawn in the scene and changes nothing.
/// </summary>
public static class LegalMoves
{
    /// <summary>"International": pawns pass and share tiles; inside the lane the goal needs the exact count.</summary>
    public static bool InternationalCanLaunch(Table table, int value) =>
        (value == 6 || value == 1) && CountLaunched(table) <= 3;

    public static bool InternationalCanMove(Player p, int value)
    {
        if (!IsOnBoard(p)) return false;
        return !(p.isInTileGoal && p.currentIdTile + value > BoardMath.LastLaneId(p.table.idTable));
    }

    /// <summary>Vietnam: a launch needs a 1 or a 6, a pawn at home and the start tile free of the seat's own ring pawns.</summary>
    public static bool VietnamCanLaunch(Table table, int value, IReadOnlyList<Player> all)
    {
        if (!(value == 6 || value == 1) || CountLaunched(table) > 3) return false;
        int start = BoardMath.StartTile(table.idTable);
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.table == table && p.idPlayer < 4 && p.isLaunched && p.countStepGame <= BoardMath.GateStep && p.currentIdTile == start) return false;
        }
        return true;
    }

    /// <summary>Vietnam: no jumping over any pawn, the seat's pawns never share a tile, stop at the gate, climb the lane one tile.</summary>
    public static bool VietnamCanMove(Player p, int value, IReadOnlyList<Player> all)
    {
        if (!IsOnBoard(p)) return false;
        int corner = p.table.idTable;
        int cs = p.countStepGame, cur = p.currentIdTile;
        if (cs <= BoardMath.GateStep - 1)
        {
            if (cs + value > BoardMath.GateStep) return false;
            int t = cur + value;
            if (t > BoardMath.RingTiles - 1) t -= BoardMath.RingTiles;
            foreach (var between in BoardMath.RingTilesBetween(cur, t))
                if (AnyLaunched(all, between, TileSide.Ring, null)) return false;
            return !AnyLaunched(all, t, TileSide.Ring, p.table);
        }
        if (cs == BoardMath.GateStep)
        {
            int t = cur + value;
            for (int id = cur + 1; id <= t; id++)
                if (AnyLaunched(all, id, TileSide.Lane, null)) return false;
            return true;
        }
        int position = BoardMath.LanePosition(corner, cur);
        if (!(value == 1 || value == position + 1)) return false;
        return !AnyLaunched(all, cur + 1, TileSide.Lane, null);
    }

    /// <summary>The seat's movable pawns in board-pawn order, and whether a launch is allowed.</summary>
    public static (List<Player> movable, bool canLaunch) For(Table table, int value, bool international, IReadOnlyList<Player> all)
    {
        var movable = new List<Player>();
        for (int i = 0; i < 4 && i < table.listPlayer.Count; i++)
        {
            var p = table.listPlayer[i];
            if (international ? InternationalCanMove(p, value) : VietnamCanMove(p, value, all)) movable.Add(p);
        }
        bool launch = international ? InternationalCanLaunch(table, value) : VietnamCanLaunch(table, value, all);
        return (movable, launch);
    }

    public static int CountLaunched(Table table)
    {
        int n = 0;
        for (int i = 0; i < 4 && i < table.listPlayer.Count; i++)
            if (table.listPlayer[i].isLaunched) n++;
        return n;
    }

    private static bool IsOnBoard(Player p) =>
        p != null && p.table != null && p.isLaunched && p.statusPlayer != StatusPlayer.Goal && p.idPlayer < 4;

    /// <summary>A launched pawn on tile <paramref name="id"/> on that side; only of <paramref name="ofTable"/> when given.</summary>
    private static bool AnyLaunched(IReadOnlyList<Player> all, int id, TileSide side, Table ofTable)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var q = all[i];
            if (q.currentIdTile == id && q.isLaunched && BoardMath.OnSide(q, side) && (ofTable == null || q.table == ofTable)) return true;
        }
        return false;
    }
}
