using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// The match core's decision on a move a pawn is asked to make, taken as the move starts (a move heard late
/// starts once the moves before it have landed, on the board they left). A refused move ends the seat's
/// turn part; every decision is recorded. The pawn only shows what was decided.
/// </summary>
internal static class MoveReferee
{
    /// <summary>A move the core has made: the board it was made on, its outcome, and the throw it plays.</summary>
    public readonly record struct Decision(SceneBoard Board, MoveOutcome Outcome, int Thrown);

    /// <param name="thrownValue">The throw the move plays; -1: the die's value now.</param>
    public static Decision? Decide(Pawn pawn, int idTile, bool isLaunch, int thrownValue)
    {
        if (pawn.turnState == TurnState.Goal || !pawn.isLaunched || pawn.table == null) return null;
        var gm = GameManager.Instance;
        // The throw this move plays: online the next throw's value can arrive while this move still flies.
        int thrown = thrownValue >= 0 ? thrownValue : gm?.dice != null ? gm.dice.value : 0;
        var board = SceneBoard.Capture(pawn.AllPawns());
        int seat = board.SeatOf(pawn.table);
        if (seat < 0) return null;
        // A launch marks the pawn out before it walks: to the core it is still the pawn at home.
        if (isLaunch) board.State.SetPawn(seat, pawn.pawnNumber, board.State.Pawn(seat, pawn.pawnNumber) with { Launched = false });
        var outcome = pawn.Rules.Apply(board.State, new Move(seat, pawn.pawnNumber, idTile, isLaunch), thrown);
        if (outcome.Result == MoveResult.Refused)
        {
            pawn.Seat?.MoveOver();
            MatchRecorder.Current?.Refused(pawn.seatNumber, pawn.pawnNumber, idTile);
            return null;
        }
        if (outcome.Result != MoveResult.Moved) return null;
        MatchRecorder.Current?.Move(pawn.seatNumber, pawn.pawnNumber, idTile, isLaunch);
        return new Decision(board, outcome, thrown);
    }
}
