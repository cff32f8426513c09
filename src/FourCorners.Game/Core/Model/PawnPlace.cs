namespace FourCorners.Game.Core;

/// <summary>
/// Where one pawn is: its tile id (a ring id, a goal-lane id from step 57 on, or -1 at home), its step
/// count, whether it has left home, whether it has stepped into its goal lane, whether it has reached the
/// goal, and its level in the stack on its tile (0 = standing on the tile).
/// </summary>
public readonly record struct PawnPlace(int Tile, int Step, bool Launched, bool InLane, bool AtGoal, int Level = 0)
{
    public static readonly PawnPlace AtHome = new(-1, 0, false, false, false);

    /// <summary>On the ring (its gate tile included), or at home.</summary>
    public bool OnRingSide => Step <= BoardGeometry.GateStep;

    /// <summary>Out on the board and not at the goal: the pawns a throw can move.</summary>
    public bool InPlay => Launched && !AtGoal;

    public bool IsRingPawn => Launched && Step <= BoardGeometry.GateStep;

    public bool IsLanePawn => Launched && Step > BoardGeometry.GateStep;

    /// <summary>The same place, whatever the stack level (levels follow from the order pawns arrive in).</summary>
    public bool SamePlace(PawnPlace o) =>
        Tile == o.Tile && Step == o.Step && Launched == o.Launched && InLane == o.InLane && AtGoal == o.AtGoal;

    public override string ToString() => $"step {Step} tile {Tile} launched {Launched} lane {InLane} goal {AtGoal}";
}

/// <summary>One pawn of the board: seat number (its index in the board state) and pawn 0-3.</summary>
public readonly record struct PawnRef(int Seat, int Pawn)
{
    public override string ToString() => $"{Seat}.{Pawn}";
}
