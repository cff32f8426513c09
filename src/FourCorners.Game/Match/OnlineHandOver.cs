using System.Collections;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>The two questions of the online hand-over, by their number on the wire.</summary>
public enum HandOverQuestion
{
    /// <summary>Is the turn over on your screen?</summary>
    EndOfTurn = 0,
    /// <summary>Has your screen read the die?</summary>
    DieRead = 1,
}

/// <summary>
/// The online hand-over between the two seats: the seat in turn asks a question (the turn is over, the die
/// is read), each client answers for its own seat, and the turn advance is heard by both, guarded against a
/// repeat that arrives after the advance. The calls go through the match controller's network view under
/// their wire names.
/// </summary>
public sealed class OnlineHandOver
{
    /// <summary>The wire names of the hand-over's calls.</summary>
    public const string AskCall = "SetCallbackAll", AnswerCall = "SetCallBackPlayer", AdvanceCall = "NextPlayer";

    private readonly GameManager gm;

    /// <summary>Set while this client sends the advance itself, so the receiver knows the call is its own.</summary>
    private bool isSendingAdvance;

    public OnlineHandOver(GameManager gm) => this.gm = gm;

    /// <summary>The seats' answers to the end-of-turn question.</summary>
    public SeatAnswers EndOfTurn { get; } = new();
    /// <summary>The seats' answers to the die-read question.</summary>
    public SeatAnswers DieRead { get; } = new();

    /// <summary>This client may ask the end-of-turn question (again); cleared while an answer is awaited.</summary>
    public bool CanAskForNextPlayer { get; set; } = true;

    /// <summary>Set while this client broadcasts the pawn state at its hand-over.</summary>
    internal bool IsSendingPawnState { get; set; }

    /// <summary>The seat in turn asks whether the turn is over everywhere; half a second later it hands the turn over if so.</summary>
    public void AskEndOfTurn()
    {
        NetworkViews.Send(gm, AskCall, RpcTarget.All, (int)HandOverQuestion.EndOfTurn);
        gm.StartCoroutine(HandleHandOverWhenAnswered());
    }

    /// <summary>The seat in turn asks whether every screen has read the die.</summary>
    public void AskDieRead() => NetworkViews.Send(gm, AskCall, RpcTarget.All, (int)HandOverQuestion.DieRead);

    /// <summary>Receiver of "SetCallbackAll": every client answers for its own seat.</summary>
    public void AnswerQuestion(int question)
    {
        var local = gm.Seats.Local;
        if (local == null) return;
        SendAnswer(local.seatNumber, question);
    }

    public void SendAnswer(int seat, int question) => NetworkViews.Send(gm, AnswerCall, RpcTarget.All, seat, question);

    /// <summary>Receiver of "SetCallBackPlayer": notes the answer of that seat (0 or 1) to that question; anything else is ignored.</summary>
    public void NoteAnswer(int seat, int question)
    {
        if (question == (int)HandOverQuestion.EndOfTurn) EndOfTurn.Answer(seat);
        else if (question == (int)HandOverQuestion.DieRead) DieRead.Answer(seat);
    }

    /// <summary>Sends the turn advance to both clients (this one included).</summary>
    public void SendAdvance()
    {
        isSendingAdvance = true;
        try { NetworkViews.Send(gm, AdvanceCall, RpcTarget.All); }
        finally { isSendingAdvance = false; }
    }

    /// <summary>Receiver of "NextPlayer": the turn advances only once both seats have answered that the turn is over.</summary>
    public void AdvanceWhenAnswered()
    {
        if (!EndOfTurn.Both) return;
        if (IsStaleAdvance()) return;
        // A read of the seat that nothing played here (it passed) is noted in the turn it belongs to.
        gm.dice?.NoteUnnotedThrow(gm);
        gm.dice?.EndTurnRead();
        DieRead.Clear();
        var turns = gm.Turns;
        var controllers = turns.CollectControllers();
        var ending = turns.ControllerOf(turns.SeatInTurn);
        turns.Advance();
        foreach (var p in controllers)
            if (p.seatNumber != turns.SeatInTurn) p.turnState = TurnState.Waiting;
        EndOfTurn.Clear();
        // The advance is noted after the ending seat's moves heard here have landed, as it came after them.
        int seat = turns.SeatInTurn, turn = turns.TurnNumber;
        if (ending != null) ending.HeardMoves.AfterMoves(() => MatchRecorder.Current?.Turn(seat, turn));
        else MatchRecorder.Current?.Turn(seat, turn);
    }

    /// <summary>
    /// The advance always comes from the client of the seat in turn. A repeated hand-over can reach the
    /// other client after it has already advanced (its answers were complete before the sender's); advancing
    /// again there would hand the turn straight back. So a call of our own acts only while our seat is in
    /// turn, and one from the other client only while its seat is.
    /// </summary>
    private bool IsStaleAdvance() =>
        gm.Seats.Local != null && (gm.Turns.SeatInTurn == gm.Seats.Local.seatNumber) != isSendingAdvance;

    /// <summary>
    /// Half a second after the question, the turn is handed over only if both seats have answered here.
    /// The other client always holds both answers when the advance reaches it (its own, and ours sent
    /// before the call on the same ordered channel), so it always advances: sending before our own answers
    /// are in would let it advance alone, and the two screens would then play different turns. Without the
    /// answer the question is asked again from the seat's end-of-turn step.
    /// </summary>
    public IEnumerator HandleHandOverWhenAnswered()
    {
        yield return new WaitForSeconds(0.5f);
        if (EndOfTurn.Both) SendAdvance();
        // Re-armed either way: for the repeat, or for this client's next hand-over.
        CanAskForNextPlayer = true;
    }
}

/// <summary>The two seats' answers to one question of the online hand-over (seat 0 and seat 1 only).</summary>
public sealed class SeatAnswers
{
    public bool Seat0 { get; set; }
    public bool Seat1 { get; set; }

    /// <summary>Both seats have answered.</summary>
    public bool Both => Seat0 && Seat1;

    /// <summary>Notes the answer of <paramref name="seat"/>; any other seat number is ignored.</summary>
    public void Answer(int seat)
    {
        if (seat == 0) Seat0 = true;
        else if (seat == 1) Seat1 = true;
    }

    public void Clear() => Seat0 = Seat1 = false;

    /// <summary>"10": seat 0 answered, seat 1 not.</summary>
    public override string ToString() => (Seat0 ? "1" : "0") + (Seat1 ? "1" : "0");
}
