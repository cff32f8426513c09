using FourCorners.Game.Core;

namespace FourCorners.Game;

/// <summary>
/// At the end of a turn the seat in turn hands the state of its own pawns over ("SetupStatusPlayer",
/// "SetGoalForPlayer"; a client speaks only for its own pawns, so each pawn is checked by its owner). Both
/// clients have played the same moves on their own match core, so the state handed over should be the one
/// this client already has: the hand-over is a check. A pawn's state carries no points, so with each pawn the
/// seat's score is checked as far as the pawns tell (<see cref="SeatScore"/>): its goal count must be its pawns
/// at the goal, its score at least what its pawns' places stand for, and a pawn taken at another place changes
/// the score by what the moves between the two places scored. After its pawns the seat in turn sends its
/// score ("SetupStatusMatch"), which is compared as it is (<see cref="CompareScore"/>). A difference is logged
/// (with both boards for a pawn), the sender's state is kept (the seat in turn is authoritative), and the
/// match record notes it.
/// </summary>
internal static class HandOverCheck
{
    /// <summary>Compares a pawn's state handed over with this client's, before the sent one is applied; the seat's score and goals are set to follow it.</summary>
    /// <returns>True when they differ.</returns>
    public static bool Compare(Pawn pawn, PawnPlace sent, IReadOnlyList<Pawn> all)
    {
        var here = pawn.Place;
        bool placeDiffers = !here.SamePlace(sent);
        var table = pawn.table;
        int pointsHere = table?.point ?? 0, goalsHere = table?.countGoal ?? 0;
        int points = pointsHere, goals = goalsHere;
        if (table != null)
        {
            var places = new List<PawnPlace>(BoardGeometry.PawnsPerSeat);
            for (int i = 0; i < BoardGeometry.PawnsPerSeat && i < table.pawns.Count; i++)
                places.Add(table.pawns[i] == pawn ? sent : table.pawns[i].Place);
            goals = places.Count(p => p.AtGoal);
            points = Math.Max(pointsHere + (placeDiffers ? SeatScore.Change(here, sent) : 0), SeatScore.Least(places));
        }
        if (!placeDiffers && points == pointsHere && goals == goalsHere) return false;

        var board = SceneBoard.Capture(all);
        int seat = board.SeatOf(table);
        var theirs = board.State.Clone();
        if (seat >= 0)
        {
            theirs.SetPawn(seat, pawn.pawnNumber, sent);
            theirs.SetPoints(seat, points);
            theirs.SetGoals(seat, goals);
        }
        string what = placeDiffers
            ? $"seat {pawn.seatNumber} pawn {pawn.pawnNumber} is at [{here}] here, the seat in turn has it at [{sent}]; its state is kept, " +
              $"the seat's score goes from {pointsHere} to {points}, its goals from {goalsHere} to {goals}."
            : $"seat {pawn.seatNumber} has {pointsHere} points and {goalsHere} at the goal here, its pawns stand for at least {points} points " +
              $"and {goals} at the goal; those are kept.";
        pawn.engine.Log.Warning($"Hand-over: {what} Board here: {board.State.Describe()}. Board sent: {theirs.Describe()}.");
        MatchRecorder.Current?.Resync(pawn.seatNumber, placeDiffers ? pawn.pawnNumber : -1, here, sent, pointsHere, points);
        if (table != null)
        {
            table.point = points;
            table.countGoal = goals;
        }
        return true;
    }

    /// <summary>
    /// The seat in turn's own score, sent after its pawns ("SetupStatusMatch"), against this client's: a
    /// difference is logged, the sent score and goals are kept, and the record notes it.
    /// </summary>
    /// <returns>True when they differ.</returns>
    public static bool CompareScore(Table table, int seat, int point, int goals)
    {
        if (table.point == point && table.countGoal == goals) return false;
        table.engine.Log.Warning($"Hand-over: seat {seat} has {table.point} points and {table.countGoal} at the goal here, " +
                                 $"the seat in turn has {point} points and {goals} at the goal; its score is kept.");
        MatchRecorder.Current?.Resync(seat, -1, default, default, table.point, point);
        table.point = point;
        table.countGoal = goals;
        return true;
    }
}
