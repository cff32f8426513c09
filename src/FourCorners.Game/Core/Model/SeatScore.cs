namespace FourCorners.Game.Core;

/// <summary>
/// What a seat's pawns tell about its score. Every move scores its throw, which is at least the steps the
/// pawn walks (a launch walks one), and a pawn reaching the goal 1000 more; a capture sends a pawn home and
/// costs its seat nothing. So the places alone give the least score a seat can have, and a pawn seen at
/// another place than here gives what the moves between the two places scored: exactly for the steps of
/// International moves (a throw walks its value), at least for a launch or a Vietnam lane climb.
/// </summary>
public static class SeatScore
{
    public const int GoalPoints = 1000;

    /// <summary>The steps a pawn has walked since it last left home (0 at home).</summary>
    public static int Progress(PawnPlace p) => p.Launched ? p.Step : 0;

    /// <summary>The least score of a seat whose pawns stand at these places.</summary>
    public static int Least(IEnumerable<PawnPlace> pawns) => pawns.Sum(p => Progress(p) + (p.AtGoal ? GoalPoints : 0));

    /// <summary>The score a pawn's moves from <paramref name="here"/> to <paramref name="sent"/> add (negative: moves made here only).</summary>
    public static int Change(PawnPlace here, PawnPlace sent) =>
        Progress(sent) - Progress(here) + ((sent.AtGoal ? 1 : 0) - (here.AtGoal ? 1 : 0)) * GoalPoints;
}
