using FourCorners.Engine;

namespace FourCorners.Game;

// Online reading: only the client whose seat is in turn reads the face and announces it; every client
// then runs the die acknowledgement exchange until both seats have heard the value.
public sealed partial class CheckDice
{
    /// <summary>Time the die has been in End waiting for the acknowledgement exchange.</summary>
    public float timeHandleCallBack;
    /// <summary>The exchange of the current read is complete; nothing is resent until the die leaves End.</summary>
    public bool isCallBackComplete;

    private const float CallBackRepeat = 0.5f;

    /// <summary>Time the reader has waited for a requested throw to set the die moving.</summary>
    public float timeWaitingForMotion;
    /// <summary>A throw whose motion never arrives (the request went astray) is asked for again after this.</summary>
    public float maxTimeWaitingForMotion = 5f;


    private void FixedUpdateOnline()
    {
        var gm = GameManager.Instance;
        dice?.TrackMotionOnline(maxSpeedRead);
        if (!OnlineMatch.LocalSeatInTurn(gm!) || dice == null || dice.statusDice != StatusDice.Rolling || dice.rigidBody == null)
        {
            timeStuck = 0f;
            timeWaitingForMotion = 0f;
            return;
        }
        if (!dice.hasMovedThisThrow)
        {
            timeCheck = 0f;
            timeWaitingForMotion += Time.fixedDeltaTime;
            if (timeWaitingForMotion > maxTimeWaitingForMotion) RethrowOnline();
            return;
        }
        timeWaitingForMotion = 0f;
        if (dice.SpeedOnline() >= maxSpeedRead) { timeStuck = 0f; return; }
        timeStuck += Time.fixedDeltaTime;
        if (timeStuck > maxTimeStuck)
        {
            countStuckRethrow++;
            RethrowOnline();
        }
    }

    private void OnTriggerStayOnline(Collider other)
    {
        var gm = GameManager.Instance;
        if (!OnlineMatch.LocalSeatInTurn(gm!)) return;
        if (dice == null || dice.statusDice != StatusDice.Rolling || dice.rigidBody == null || !dice.hasMovedThisThrow) return;
        if (dice.SpeedOnline() < maxSpeedRead) timeCheck += Time.fixedDeltaTime;
        else return;
        if (timeCheck <= timeRead) return;

        var face = other.GetComponent<TriggerDice>();
        if (face != null)
        {
            // Value first, then the exchange, then the status: the other client hears them in this order.
            dice.SetDiceValue_RPC(face.value);
            gm!.HandOver.AskDieRead();
            dice.SetStatusDice_RPC((int)StatusDice.End);
            timeCheck = 0f;
            timeStuck = 0f;
        }
        if (dice.value == -1)
        {
            countNoFaceRethrow++;
            RethrowOnline();
        }
    }

    private void RethrowOnline()
    {
        timeCheck = 0f;
        timeStuck = 0f;
        timeWaitingForMotion = 0f;
        dice!.SetStatusDice_RPC((int)StatusDice.Start);
        dice.RotateDice();
    }

    /// <summary>Every frame on every client: once both seats answered, the value is released (isRollDone).</summary>
    private void UpdateAcknowledgementOnline()
    {
        var gm = GameManager.Instance;
        if (dice == null || gm == null) return;
        if (dice.statusDice != StatusDice.End)
        {
            timeHandleCallBack = 0f;
            isCallBackComplete = false;
            return;
        }
        if (isCallBackComplete) return;
        timeHandleCallBack += Time.deltaTime;
        if (timeHandleCallBack <= CallBackRepeat) return;
        if (gm.HandOver.DieRead.Both)
        {
            dice.statusDice = StatusDice.End;
            dice.isRollDone = true;
            timeCheck = 0f;
            gm.HandOver.DieRead.Clear();
            isCallBackComplete = true;
        }
        else if (OnlineMatch.LocalSeatInTurn(gm))
        {
            // Only the reader repeats, and only the question: calls are never lost on the reliable
            // channel, only late, and a late repeated status could put a die that has moved on back to End.
            gm.HandOver.AskDieRead();
        }
        timeHandleCallBack = 0f;
    }
}
