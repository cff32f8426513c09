using System.Text;

namespace FourCorners.Game.Core;

/// <summary>
/// The whole board between two moves: every seat's corner, score and count of pawns at the goal, and
/// every pawn's place. Pawns are kept seat by seat, pawn 0 to 3, which is also the order every rule that
/// scans the board looks at them in. Three small arrays: <see cref="Clone"/> is cheap.
/// </summary>
public sealed class BoardState
{
    private readonly int[] corners;
    private readonly int[] points;
    private readonly int[] goals;
    private readonly PawnPlace[] pawns;

    public BoardState(IReadOnlyList<int> cornersBySeat)
    {
        if (cornersBySeat.Count is < 1 or > BoardGeometry.Corners)
            throw new ArgumentOutOfRangeException(nameof(cornersBySeat), "a board has one to four seats");
        corners = cornersBySeat.ToArray();
        points = new int[corners.Length];
        goals = new int[corners.Length];
        pawns = new PawnPlace[corners.Length * BoardGeometry.PawnsPerSeat];
        Array.Fill(pawns, PawnPlace.AtHome);
    }

    private BoardState(BoardState o)
    {
        corners = o.corners;
        points = (int[])o.points.Clone();
        goals = (int[])o.goals.Clone();
        pawns = (PawnPlace[])o.pawns.Clone();
    }

    /// <summary>A fresh board for a seat count: every pawn at home, the seats at their usual corners.</summary>
    public static BoardState ForSeats(int seatCount) =>
        new(Enumerable.Range(0, seatCount).Select(s => BoardGeometry.CornerOfSeat(seatCount, s)).ToArray());

    public BoardState Clone() => new(this);

    public int SeatCount => corners.Length;
    public int PawnCount => pawns.Length;

    public int Corner(int seat) => corners[seat];

    /// <summary>The seat at a corner, or -1.</summary>
    public int SeatOfCorner(int corner) => Array.IndexOf(corners, corner);

    public int Points(int seat) => points[seat];
    public void SetPoints(int seat, int value) => points[seat] = value;

    /// <summary>How many of the seat's pawns have reached the goal.</summary>
    public int Goals(int seat) => goals[seat];
    public void SetGoals(int seat, int value) => goals[seat] = value;

    public PawnPlace Pawn(int seat, int pawn) => pawns[seat * BoardGeometry.PawnsPerSeat + pawn];
    public PawnPlace Pawn(PawnRef r) => Pawn(r.Seat, r.Pawn);
    public void SetPawn(int seat, int pawn, PawnPlace place) => pawns[seat * BoardGeometry.PawnsPerSeat + pawn] = place;
    public void SetPawn(PawnRef r, PawnPlace place) => SetPawn(r.Seat, r.Pawn, place);

    /// <summary>Pawn by its index in scan order (seat x 4 + pawn).</summary>
    public PawnPlace PawnAt(int index) => pawns[index];
    public static PawnRef RefOf(int index) => new(index / BoardGeometry.PawnsPerSeat, index % BoardGeometry.PawnsPerSeat);
    public static int IndexOf(PawnRef r) => r.Seat * BoardGeometry.PawnsPerSeat + r.Pawn;

    /// <summary>How many of the seat's pawns have left home (those at the goal included).</summary>
    public int LaunchedCount(int seat)
    {
        int n = 0;
        for (int i = 0; i < BoardGeometry.PawnsPerSeat; i++) if (Pawn(seat, i).Launched) n++;
        return n;
    }

    /// <summary>The seat's first pawn at home, the one a launch brings out, or -1.</summary>
    public int NextPawnAtHome(int seat)
    {
        for (int i = 0; i < BoardGeometry.PawnsPerSeat; i++) if (!Pawn(seat, i).Launched) return i;
        return -1;
    }

    /// <summary>Pawns standing on tile id <paramref name="tile"/>: ring pawns (step 56 and less), lane pawns, or both.</summary>
    public int CountOn(int tile, TileSide side)
    {
        if (tile < 0) return 0;
        int n = 0;
        foreach (var p in pawns) if (p.Tile == tile && OnSide(p, side)) n++;
        return n;
    }

    /// <summary>Some launched pawn on that tile and side; of one seat only when <paramref name="seat"/> is given.</summary>
    public bool AnyLaunchedOn(int tile, TileSide side, int seat = -1)
    {
        for (int i = 0; i < pawns.Length; i++)
        {
            var p = pawns[i];
            if (p.Tile == tile && p.Launched && OnSide(p, side) && (seat < 0 || i / BoardGeometry.PawnsPerSeat == seat)) return true;
        }
        return false;
    }

    public static bool OnSide(PawnPlace p, TileSide side) => side switch
    {
        TileSide.Ring => p.Step <= BoardGeometry.GateStep,
        TileSide.Lane => p.Step > BoardGeometry.GateStep,
        _ => true,
    };

    /// <summary>Same places, scores and goal counts (stack levels aside).</summary>
    public bool SameAs(BoardState o)
    {
        if (o.SeatCount != SeatCount) return false;
        for (int s = 0; s < SeatCount; s++)
            if (corners[s] != o.corners[s] || points[s] != o.points[s] || goals[s] != o.goals[s]) return false;
        for (int i = 0; i < pawns.Length; i++)
            if (!pawns[i].SamePlace(o.pawns[i])) return false;
        return true;
    }

    /// <summary>One line per seat, for logs: "seat 0 (corner 0) 12 points, 0 at goal: [step 3 tile 2 ...] ...".</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        for (int s = 0; s < SeatCount; s++)
        {
            if (s > 0) sb.Append(" | ");
            sb.Append("seat ").Append(s).Append(" (corner ").Append(corners[s]).Append(") ").Append(points[s]).Append(" points, ")
              .Append(goals[s]).Append(" at goal:");
            for (int i = 0; i < BoardGeometry.PawnsPerSeat; i++) sb.Append(" [").Append(Pawn(s, i)).Append(']');
        }
        return sb.ToString();
    }

    public override string ToString() => Describe();
}

/// <summary>Which pawns on a tile id count: goal-lane ids of corners 1 to 3 repeat ring ids.</summary>
public enum TileSide { Ring, Lane, Both }
