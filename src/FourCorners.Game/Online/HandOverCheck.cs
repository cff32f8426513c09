using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// At the end of a turn the seat in turn hands the state of its own pawns over ("SetupStatusPlayer",
/// "SetGoalForPlayer"; a client speaks only for its own pawns, so each pawn is checked by its owner). Both clients have played the same moves on their own match core, so the state
/// handed over should be the one this client already has: the hand-over is a check. A difference is
/// logged with both boards, the sender's state is kept (the seat in turn is authoritative), and the match
/// record notes it.
/// </summary>
internal static class HandOverCheck
{
    /// <summary>Compares a pawn's state handed over with this client's, before the sent one is applied.</summary>
    /// <returns>True when they differ.</returns>
    public static bool Compare(Player pawn, PawnPlace sent, IReadOnlyList<Player> all)
    {
        var here = pawn.Place;
        if (here.SamePlace(sent)) return false;
        var board = SceneBoard.Capture(all);
        int seat = board.SeatOf(pawn.table);
        var theirs = board.State.Clone();
        if (seat >= 0) theirs.SetPawn(seat, pawn.idPlayer, sent);
        pawn.engine.Log.Warning(
            $"Hand-over: seat {pawn.idTurnPlayer} pawn {pawn.idPlayer} is at [{here}] here, the seat in turn has it at [{sent}]; its state is kept." +
            $" Board here: {board.State.Describe()}. Board sent: {theirs.Describe()}.");
        MatchRecorder.Current?.Resync(pawn.idTurnPlayer, pawn.idPlayer, here, sent);
        return true;
    }
}
