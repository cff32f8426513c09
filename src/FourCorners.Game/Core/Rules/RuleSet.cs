using static FourCorners.Game.Core.BoardGeometry;

namespace FourCorners.Game.Core;

/// <summary>
/// One rule set: which moves a throw allows, where a chosen pawn goes, what its target marker shows, and
/// what a move does to the board. Every part of the game that needs a rule asks this: the options and
/// the choice, the bots, the move itself, the record and its checker.
/// </summary>
public abstract class RuleSet
{
    public static readonly RuleSet International = new InternationalRules();
    public static readonly RuleSet Vietnam = new VietnamRules();

    /// <summary>The stored rule name: "International", any other value plays the Vietnam rule.</summary>
    public static RuleSet For(string? rule) => rule == "International" ? International : Vietnam;

    public abstract string Name { get; }
    public abstract bool IsInternational { get; }

    /// <summary>A landing on this ring tile captures nobody.</summary>
    public abstract bool IsSafe(int tile);

    public abstract bool CanLaunch(BoardState board, int seat, int die);

    /// <summary>The pawn may move with this die value (never a pawn at home or at the goal).</summary>
    public abstract bool CanMove(BoardState board, int seat, int pawn, int die);

    /// <summary>The id a chosen pawn is sent to: + die value, or + 1 inside a Vietnam lane.</summary>
    public abstract int MoveTarget(PawnPlace pawn, int die);

    /// <summary>The target marker of a highlighted pawn: a ring tile index, or a lane child index with <c>lane</c>.</summary>
    public abstract (int index, bool lane) MarkerOf(int corner, PawnPlace pawn, int die);

    /// <summary>
    /// The marker index names a lane tile: a lane target, or under the Vietnam rule any target of a pawn
    /// on its gate tile or in its lane (step count 56 and more).
    /// </summary>
    public bool MarkerOnLane(int step, bool laneTarget) => laneTarget || (!IsInternational && step > GateStep - 1);

    /// <summary>A pawn that has landed on <paramref name="tile"/> in its lane has reached the goal.</summary>
    protected abstract bool ReachesGoal(int corner, int tile, int goalsBefore);

    public MoveOptions Options(BoardState board, int seat, int die)
    {
        var movable = new List<int>(PawnsPerSeat);
        for (int i = 0; i < PawnsPerSeat; i++)
            if (board.Pawn(seat, i).InPlay && CanMove(board, seat, i, die)) movable.Add(i);
        return new MoveOptions(movable, CanLaunch(board, seat, die));
    }

    /// <summary>The move a chosen pawn makes with this die value.</summary>
    public Move MoveOf(BoardState board, int seat, int pawn, int die) =>
        new(seat, pawn, MoveTarget(board.Pawn(seat, pawn), die), false);

    /// <summary>The launch of the seat's next pawn at home, or null when every pawn is out.</summary>
    public static Move? LaunchOf(BoardState board, int seat)
    {
        int pawn = board.NextPawnAtHome(seat);
        return pawn < 0 ? null : Move.Launch(seat, pawn, board.Corner(seat));
    }

    /// <summary>The one option of a throw, played at once: the launch when allowed, else the one movable pawn.</summary>
    public Move? SingleOption(BoardState board, MoveOptions options, int seat, int die)
    {
        if (options.Count != 1) return null;
        return options.CanLaunch ? LaunchOf(board, seat) : MoveOf(board, seat, options.Movable[0], die);
    }

    /// <summary>What the move would do, the board left as it is.</summary>
    public MoveOutcome Preview(BoardState board, Move move, int die) => Apply(board.Clone(), move, die);

    /// <summary>
    /// Plays a move on the board: the pawn walks tile by tile to the target (corners 1-3 wrap past 55),
    /// stacks on the pawns already there or, on an unsafe ring tile, sends other seats' ring pawns home;
    /// a lane landing may reach the goal (+1000); the die value is added to the seat's score.
    /// </summary>
    public MoveOutcome Apply(BoardState board, Move move, int die)
    {
        int seat = move.Seat, corner = board.Corner(seat);
        var from = board.Pawn(seat, move.Pawn);
        if (from.AtGoal || (!from.Launched && !move.IsLaunch) || (move.IsLaunch && from.Launched))
            return new MoveOutcome { Move = move, Result = MoveResult.Ignored, From = from, To = from, Points = board.Points(seat) };
        if (from.InLane && move.Target > LastLaneId(corner))
            return new MoveOutcome { Move = move, Result = MoveResult.Refused, From = from, To = from, Points = board.Points(seat) };

        var dest = SplitDestination(corner, from.Tile, from.Step, move.Target);
        bool laneDestination = dest.finalCount > GateStep;

        // The departure stack: the pawns sharing the mover's place, lowest first.
        var dropping = new List<PawnRef>();
        int departureCount = 0, rank = 0;
        if (from.Tile >= 0)
        {
            var stack = StackOn(board, from.Tile, IsLaneStep(from.Step) ? TileSide.Lane : TileSide.Ring);
            departureCount = stack.Count;
            if (departureCount >= 2)
            {
                rank = stack.IndexOf(new PawnRef(seat, move.Pawn));
                for (int i = rank + 1; i < stack.Count; i++) dropping.Add(stack[i]);
            }
        }

        // The flight clears every stack on the way.
        float lift;
        if (!laneDestination)
        {
            int highest = 0;
            foreach (var t in RingTilesBetween(from.Tile, dest.id)) highest = Math.Max(highest, board.CountOn(t, TileSide.Ring));
            int y = Math.Max(highest, board.CountOn(dest.id, TileSide.Both));
            if (departureCount <= y) lift = StackLevel * (y - rank);
            else if (dropping.Count > 0) lift = StackLevel * dropping.Count;
            else lift = StackLevel;
        }
        else lift = LaneFlightLift + StackLevel * Math.Max(board.CountOn(dest.id, TileSide.Both), 1);

        foreach (var r in dropping)
        {
            var q = board.Pawn(r);
            board.SetPawn(r, q with { Level = q.Level - 1 });
        }

        // The walk.
        var path = new List<PathStep>(Math.Max(1, dest.steps));
        int tile = from.Tile, step = from.Step;
        bool inLane = from.InLane;
        int stepCount = move.IsLaunch ? 1 : dest.steps;
        for (int s = 0; s < stepCount; s++)
        {
            if (move.IsLaunch)
            {
                step = StartStep;
                tile = StartTile(corner);
            }
            else
            {
                tile++;
                step++;
                if (corner != 0 && tile > RingTiles - 1) tile = 0;
            }
            if (step > GateStep) inLane = true;
            path.Add(new PathStep(tile, step, step > GateStep));
        }
        var moved = new PawnPlace(tile, step, true, inLane, false, from.Level);
        board.SetPawn(seat, move.Pawn, moved);

        // Arrival: stack on the pawns there, or send other corners' ring pawns home.
        bool onRing = step <= GateStep;
        int arrivals = board.CountOn(tile, onRing ? TileSide.Ring : TileSide.Lane);
        var victims = new List<PawnRef>();
        if (onRing && !IsSafe(tile))
        {
            foreach (var r in StackOn(board, tile, TileSide.Ring))
                if (r.Seat != seat && board.Corner(r.Seat) != corner) victims.Add(r);
        }
        foreach (var r in victims) board.SetPawn(r, PawnPlace.AtHome);

        bool goal = inLane && ReachesGoal(corner, tile, board.Goals(seat));
        int landingLevel = victims.Count == 0 ? arrivals - 1 : 0;
        moved = moved with { AtGoal = goal, Level = landingLevel };
        board.SetPawn(seat, move.Pawn, moved);
        int gained = die + (goal ? 1000 : 0);
        if (goal) board.SetGoals(seat, board.Goals(seat) + 1);
        board.SetPoints(seat, board.Points(seat) + gained);

        return new MoveOutcome
        {
            Move = move, Result = MoveResult.Moved, From = from, To = moved, Path = path,
            Destination = dest.id, LaneDestination = laneDestination, LaneChild = dest.laneChild,
            Lift = lift, Dropping = dropping, LandingLevel = landingLevel, Victims = victims,
            Goal = goal, PointsGained = gained, Points = board.Points(seat), MatchOver = board.Goals(seat) == PawnsPerSeat,
        };
    }

    /// <summary>The pawns on a tile and side, lowest first; pawns on one level keep scan order.</summary>
    public static List<PawnRef> StackOn(BoardState board, int tile, TileSide side)
    {
        var stack = new List<PawnRef>();
        for (int i = 0; i < board.PawnCount; i++)
        {
            var q = board.PawnAt(i);
            if (q.Tile == tile && tile >= 0 && BoardState.OnSide(q, side)) stack.Add(BoardState.RefOf(i));
        }
        // Insertion sort: stable, so equal levels keep scan order.
        for (int i = 1; i < stack.Count; i++)
        {
            var x = stack[i];
            int lx = board.Pawn(x).Level, j = i - 1;
            while (j >= 0 && board.Pawn(stack[j]).Level > lx) { stack[j + 1] = stack[j]; j--; }
            stack[j + 1] = x;
        }
        return stack;
    }
}
