using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// Whose turn it is: the seat in turn, the turn number, the seats' controllers in the scene's order, the
/// advance to the next seat (online through the hand-over) and the seats ranked by their points.
/// </summary>
public sealed class TurnOrder
{
    private readonly GameManager gm;
    private readonly List<SeatController> scratch = new();
    private readonly List<SeatController> controllers = new();

    public TurnOrder(GameManager gm) => this.gm = gm;

    /// <summary>The seat whose turn it is.</summary>
    public int SeatInTurn { get; set; }

    /// <summary>The turn number, 1 for the first turn; each hand-over counts one.</summary>
    public int TurnNumber { get; set; }

    /// <summary>The controllers as last collected (<see cref="CollectControllers"/>), in the scene's order.</summary>
    public IReadOnlyList<SeatController> Controllers => controllers;

    /// <summary>Collects the seats' controllers that are set up (attached to a table), in the scene's order.</summary>
    public List<SeatController> CollectControllers()
    {
        gm.engine.FindObjectsOfType(scratch);
        controllers.Clear();
        foreach (var s in scratch)
            if (s.table != null) controllers.Add(s);
        return controllers;
    }

    /// <summary>The controller of a seat among those last collected, or null.</summary>
    public SeatController? ControllerOf(int seat)
    {
        foreach (var c in controllers)
            if (c != null && !c.isDestroyed && c.seatNumber == seat) return c;
        return null;
    }

    /// <summary>The turn advance: offline the next seat at once (wrapping to seat 0, every seat waits again); online once both seats have answered.</summary>
    public void NextPlayer()
    {
        if (gm.statusNetwork == StatusNetwork.Online) { gm.HandOver.AdvanceWhenAnswered(); return; }
        CollectControllers();
        Advance();
        foreach (var p in controllers) p.turnState = TurnState.Waiting;
        MatchRecorder.Current?.Turn(SeatInTurn, TurnNumber);
    }

    /// <summary>The next seat in turn (after the last, seat 0), and one more turn counted.</summary>
    internal void Advance()
    {
        SeatInTurn += 1;
        if (SeatInTurn >= controllers.Count) SeatInTurn = 0;
        TurnNumber += 1;
    }

    /// <summary>
    /// The core's scores of the seats: a board with every controller's seat at its corner and that seat's
    /// points and goals (the pawns' places are not needed to rank).
    /// </summary>
    public BoardState Scores()
    {
        CollectControllers();
        int seats = 0;
        foreach (var c in controllers) seats = Math.Max(seats, c.seatNumber + 1);
        seats = Math.Clamp(seats, 1, BoardGeometry.Corners);
        var corners = new int[seats];
        for (int s = 0; s < seats; s++) corners[s] = BoardGeometry.CornerOfSeat(seats, s);
        var board = new BoardState(corners);
        foreach (var c in controllers)
        {
            if (c.seatNumber < 0 || c.seatNumber >= seats || c.table == null) continue;
            board.SetPoints(c.seatNumber, c.table.point);
            board.SetGoals(c.seatNumber, c.table.countGoal);
        }
        return board;
    }

    /// <summary>The controllers ranked by their seat's points, highest first; equal points keep the scene's order.</summary>
    public List<SeatController> RankSeats()
    {
        var scores = Scores();
        return controllers.OrderByDescending(c => PointsOf(scores, c.seatNumber)).ToList();
    }

    private static int PointsOf(BoardState scores, int seat) => seat >= 0 && seat < scores.SeatCount ? scores.Points(seat) : 0;

    /// <summary>
    /// End-of-turn housekeeping: tiles of kind Player become Normal again. (It looked for the seats on the
    /// tiles, but a seat never stands on one: every such tile was reset.)
    /// </summary>
    public void ResetVacatedTiles()
    {
        var tiles = gm.RingTiles;
        if (tiles == null) return;
        for (int i = 0; i < tiles.childCount; i++)
        {
            var tile = tiles.GetChild(i).GetComponent<InfoTile>();
            if (tile != null && tile.typeTile == TypeTile.Player) tile.typeTile = TypeTile.Normal;
        }
    }
}
