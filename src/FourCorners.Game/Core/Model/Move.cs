namespace FourCorners.Game.Core;

/// <summary>
/// A move asked of the board: the seat's pawn goes to <see cref="Target"/> (the id before any wrapping:
/// current tile + die value, or + 1 climbing a Vietnam lane), or, for a launch, onto the start tile.
/// </summary>
public readonly record struct Move(int Seat, int Pawn, int Target, bool IsLaunch)
{
    public static Move Launch(int seat, int pawn, int corner) => new(seat, pawn, BoardGeometry.StartTile(corner), true);

    public override string ToString() => IsLaunch ? $"launch {Seat}.{Pawn}" : $"move {Seat}.{Pawn} to {Target}";
}

/// <summary>How a move ended.</summary>
public enum MoveResult
{
    /// <summary>The pawn went and landed.</summary>
    Moved,
    /// <summary>A lane pawn asked past its last lane tile: it stays and the seat's turn part ends.</summary>
    Refused,
    /// <summary>A pawn at home or at the goal: nothing happens.</summary>
    Ignored,
}

/// <summary>One tile of a move's path, in order: the tile id, the step count there, whether it is in the lane.</summary>
public readonly record struct PathStep(int Tile, int Step, bool InLane);

/// <summary>
/// Everything a move does, decided before it is shown: the path tile by tile, how high the pawn flies,
/// the pawns above it that drop a level when it leaves, where it lands and at which stack level, the
/// pawns it sends home (lowest first), the goal, the points and the bonus turn.
/// </summary>
public sealed class MoveOutcome
{
    public required Move Move { get; init; }
    public required MoveResult Result { get; init; }
    public PawnPlace From { get; init; }
    public PawnPlace To { get; init; }
    public IReadOnlyList<PathStep> Path { get; init; } = Array.Empty<PathStep>();
    /// <summary>The tile id the pawn lands on (wrapped).</summary>
    public int Destination { get; init; } = -1;
    /// <summary>The landing tile is a lane tile; <see cref="LaneChild"/> is then its child index.</summary>
    public bool LaneDestination { get; init; }
    public int LaneChild { get; init; } = -1;
    /// <summary>Height of the flight above the pawn's own height, in scene units.</summary>
    public float Lift { get; init; }
    /// <summary>Pawns that stood on the mover in its departure stack: each drops one level.</summary>
    public IReadOnlyList<PawnRef> Dropping { get; init; } = Array.Empty<PawnRef>();
    /// <summary>Stack level the mover lands at (0 when it captures).</summary>
    public int LandingLevel { get; init; }
    public IReadOnlyList<PawnRef> Victims { get; init; } = Array.Empty<PawnRef>();
    public bool Goal { get; init; }
    /// <summary>The die value, plus 1000 for a goal.</summary>
    public int PointsGained { get; init; }
    /// <summary>The seat's score after the move.</summary>
    public int Points { get; init; }
    /// <summary>A capture or a goal: the seat throws again.</summary>
    public bool Bonus => Victims.Count > 0 || Goal;
    /// <summary>The seat's fourth pawn reached the goal.</summary>
    public bool MatchOver { get; init; }

    public override string ToString() =>
        Result != MoveResult.Moved ? $"{Move}: {Result}" :
        $"{Move}: lands on {Destination}{(LaneDestination ? " (lane)" : "")} step {To.Step}, captures [{string.Join(",", Victims)}], goal {Goal}, points {Points}";
}
