using System.Collections;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// The online hand-over between the two seats: the two answer exchanges (end of turn, die read), each
/// client answering for its own seat, and the turn advance heard by both, guarded against a repeat that
/// arrives after the advance. The calls go through the match controller's network view under their wire
/// names ("SetCallbackAll", "SetCallBackPlayer", "NextPlayer").
/// </summary>
public sealed class OnlineHandOver
{
    private readonly GameManager gm;

    /// <summary>Set while this client sends "NextPlayer" itself, so the receiver knows the call is its own.</summary>
    private bool isSendingNextPlayer;

    public OnlineHandOver(GameManager gm) => this.gm = gm;

    /// <summary>The seats' answers to the end-of-turn question.</summary>
    public SeatAnswers EndOfTurn { get; } = new();
    /// <summary>The seats' answers to the die-read question.</summary>
    public SeatAnswers DieRead { get; } = new();

    /// <summary>This client may ask the end-of-turn question (again); cleared while an answer is awaited.</summary>
    public bool CanAskForNextPlayer { get; set; } = true;

    /// <summary>Set while this client broadcasts the pawn state at its hand-over.</summary>
    internal bool IsSendingPawnState { get; set; }

    public void SetCallbackAllForNextPlayer_RPC()
    {
        NetworkViews.Send(gm, nameof(SetCallbackAll), RpcTarget.All, 0);
        gm.StartCoroutine(HandleNextPlayer());
    }

    public void SetCallbackAllForDice_RPC() => NetworkViews.Send(gm, nameof(SetCallbackAll), RpcTarget.All, 1);

    /// <summary>Every client answers with its own seat.</summary>
    public void SetCallbackAll(int typeCallBack)
    {
        var local = gm.Seats.Local;
        if (local == null) return;
        SetCallBackPlayer_RPC(local.idTurnPlayer, typeCallBack);
    }

    public void SetCallBackPlayer_RPC(int type, int typeCallBack) => NetworkViews.Send(gm, nameof(SetCallBackPlayer), RpcTarget.All, type, typeCallBack);

    /// <summary>Sets the flag of that seat (0 or 1) and exchange (0 end of turn, 1 die read); anything else is ignored.</summary>
    public void SetCallBackPlayer(int type, int typeCallBack)
    {
        if (typeCallBack == 0) EndOfTurn.Answer(type);
        else if (typeCallBack == 1) DieRead.Answer(type);
    }

    public void NextPlayer_RPC()
    {
        isSendingNextPlayer = true;
        try { NetworkViews.Send(gm, nameof(TurnOrder.NextPlayer), RpcTarget.All); }
        finally { isSendingNextPlayer = false; }
    }

    /// <summary>The online turn advance: only once both seats have acknowledged the end of the turn.</summary>
    public void NextPlayerOnline()
    {
        if (!EndOfTurn.Both) return;
        if (IsStaleNextPlayer()) return;
        // A read of the seat that nothing played here (it passed) is noted in the turn it belongs to.
        gm.dice?.NoteUnnotedThrow(gm);
        var turns = gm.Turns;
        var controllers = turns.CollectControllers();
        turns.Advance();
        foreach (var p in controllers)
            if (p.idTurnPlayer != turns.SeatInTurn) p.statusPlayer = StatusPlayer.Waiting;
        EndOfTurn.Clear();
        MatchRecorder.Current?.Turn(turns.SeatInTurn, turns.TurnNumber);
    }

    /// <summary>
    /// "NextPlayer" always comes from the client of the seat in turn. A repeated hand-over can reach the
    /// other client after it has already advanced (its flags were complete before the sender's); advancing
    /// again there would hand the turn straight back. So a call of our own acts only while our seat is in
    /// turn, and one from the other client only while its seat is.
    /// </summary>
    private bool IsStaleNextPlayer() =>
        gm.Seats.Local != null && (gm.Turns.SeatInTurn == gm.Seats.Local.idTurnPlayer) != isSendingNextPlayer;

    /// <summary>
    /// Half a second after the question, the turn is handed over only if both seats have answered here.
    /// The other client always holds both answers when "NextPlayer" reaches it (its own, and ours sent
    /// before the call on the same ordered channel), so it always advances: sending before our own answers
    /// are in would let it advance alone, and the two screens would then play different turns. Without the
    /// answer the question is asked again from the seat's end-of-turn step.
    /// </summary>
    public IEnumerator HandleNextPlayer()
    {
        yield return new WaitForSeconds(0.5f);
        if (EndOfTurn.Both) NextPlayer_RPC();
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
