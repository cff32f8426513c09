using System.Collections;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

// Online turn hand-over: the two acknowledgement exchanges and the turn advance heard by both seats.
public sealed partial class GameManager
{
    public void SetCallbackAllForNextPlayer_RPC()
    {
        NetworkViews.Send(this, nameof(SetCallbackAll), RpcTarget.All, 0);
        StartCoroutine(HandleNextPlayer());
    }

    public void SetCallbackAllForDice_RPC() => NetworkViews.Send(this, nameof(SetCallbackAll), RpcTarget.All, 1);

    /// <summary>Every client answers with its own seat.</summary>
    public void SetCallbackAll(int typeCallBack)
    {
        if (mainPlayer == null) return;
        SetCallBackPlayer_RPC(mainPlayer.idTurnPlayer, typeCallBack);
    }

    public void SetCallBackPlayer_RPC(int type, int typeCallBack) => NetworkViews.Send(this, nameof(SetCallBackPlayer), RpcTarget.All, type, typeCallBack);

    /// <summary>Sets the flag of that seat (0 or 1) and exchange (0 end of turn, 1 die read); anything else is ignored.</summary>
    public void SetCallBackPlayer(int type, int typeCallBack)
    {
        if (typeCallBack == 0)
        {
            if (type == 0) isCallBackPlayerForEndStatus1 = true;
            else if (type == 1) isCallBackPlayerForEndStatus2 = true;
        }
        else if (typeCallBack == 1)
        {
            if (type == 0) isCallBackPlayerForDice1 = true;
            else if (type == 1) isCallBackPlayerForDice2 = true;
        }
    }

    public void NextPlayer_RPC()
    {
        isSendingNextPlayer = true;
        try { NetworkViews.Send(this, nameof(NextPlayer), RpcTarget.All); }
        finally { isSendingNextPlayer = false; }
    }

    /// <summary>The online turn advance: only once both seats have acknowledged the end of the turn.</summary>
    public void NextPlayerOnline()
    {
        if (!isCallBackPlayerForEndStatus1 || !isCallBackPlayerForEndStatus2) return;
        if (IsStaleNextPlayer()) return;
        // A read of the seat that nothing played here (it passed) is noted in the turn it belongs to.
        dice?.NoteUnnotedThrow(this);
        CollectControllers();
        idTurnPlayer += 1;
        if (idTurnPlayer >= listPlayer.Count) idTurnPlayer = 0;
        countTurn += 1;
        foreach (var p in listPlayer)
            if (p.idTurnPlayer != idTurnPlayer) p.statusPlayer = StatusPlayer.Waiting;
        isCallBackPlayerForEndStatus1 = false;
        isCallBackPlayerForEndStatus2 = false;
        MatchRecorder.Current?.Turn(idTurnPlayer, countTurn);
    }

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
        if (isCallBackPlayerForEndStatus1 && isCallBackPlayerForEndStatus2) NextPlayer_RPC();
        // Re-armed either way: for the repeat, or for this client's next hand-over.
        onceTimeNextPlayer = true;
    }

    public void DisableAllPointMove_RPC() => NetworkViews.Send(this, nameof(DisableAllPointMove), RpcTarget.All);
}
