using System.Collections;

namespace FourCorners.Game;

/// <summary>
/// A seat's moves heard from its own client that wait for the seat's move still running here: a client
/// that hears the moves late must still play them one after the other, as the owner did, or two moves
/// would be on the board at once and land (and capture) in another order.
/// </summary>
internal sealed class SeatMoveQueue
{
    private readonly SeatController seat;
    private readonly Queue<IEnumerator> moves = new();

    public SeatMoveQueue(SeatController seat) => this.seat = seat;

    public bool HasMoves => moves.Count > 0;

    /// <summary>Queues the move if a move of the seat still runs or waits here, and says whether it did.</summary>
    public bool QueueBehindCurrentMove(IEnumerator move)
    {
        if (!seat.SeatHasMovingPawn() && moves.Count == 0) return false;
        moves.Enqueue(move);
        if (moves.Count == 1) seat.StartCoroutine(Run());
        return true;
    }

    /// <summary>
    /// Runs <paramref name="write"/> once the moves queued so far have landed (at once when none runs or
    /// waits): a record line heard after them must describe the board they leave.
    /// </summary>
    public void AfterMoves(Action write)
    {
        if (!QueueBehindCurrentMove(Once(write))) write();
    }

    private static IEnumerator Once(Action write)
    {
        write();
        yield break;
    }

    private IEnumerator Run()
    {
        while (moves.Count > 0)
        {
            while (seat.SeatHasMovingPawn()) yield return null;
            var move = moves.Peek();
            while (move.MoveNext()) yield return move.Current;
            moves.Dequeue();
        }
        // The owner's state sent after these moves is applied once they have all landed.
        BoardMotion.ApplyPendingStates(seat.engine);
    }
}
