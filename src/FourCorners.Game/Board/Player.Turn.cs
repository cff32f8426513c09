using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

// The seat's turn, run every frame by the controller pawn of the seat in turn:
// Waiting (intro) -> Start (throw) -> InTurn (options) -> Extra (a person chooses) -> End (bonus or hand-over).
public sealed partial class Player
{
    /// <summary>Set while this board pawn's move sequence runs.</summary>
    public bool isMoving;
    /// <summary>Controller pawn: the choice panel is open and the countdown may still play the highlighted pawn.</summary>
    public bool isChoiceOpen;

    private const float BotThrowDelay = 0.2f;
    private const float ReadDelay = 0.1f;
    private const float InTurnDelay = 0.1f;
    private const float EndTick = 0.1f;
    private const float HandOverDelay = 2.5f;
    private const float IntroSeconds = 1.5f;

    protected override void Start()
    {
        if (animator == null && transform.childCount > 0) animator = transform.GetChild(0).GetComponent<Animator>();
        if (animatorYourTurn == null && yourTurnGO != null) animatorYourTurn = yourTurnGO.transform.parent?.GetComponent<Animator>();
        animator?.SetInteger("animation", 0);
        tempMaxTimeExtraTurn = maxTimeExtraTurn;
        tempMaxTimeYourTurn = maxTimeYourTurn;
        if (OnlineMatch.IsOnline) StartOnline();
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;

        // Limits are kept in game time, so they are scaled with the speed to stay the same in real time.
        if (gm.speedTime != tempSpeedTime)
        {
            maxTimeExtraTurn = tempMaxTimeExtraTurn * (gm.speedTime + 1);
            maxTimeYourTurn = tempMaxTimeYourTurn * (gm.speedTime + 1);
            tempSpeedTime = gm.speedTime;
        }

        if (gm.statusGame != StatusGame.Playing || !IsController) return;

        if (idTurnPlayer != gm.idTurnPlayer)
        {
            if (onceTimeAnimationTotemEnd)
            {
                TotemAnimator()?.Play("Totem_EndTurn");
                onceTimeAnimationTotemStart = true;
                onceTimeAnimationTotemEnd = false;
            }
            return;
        }

        if (onceTimeAnimationTotemStart)
        {
            TotemAnimator()?.Play("Totem_StartTurn");
            onceTimeAnimationTotemStart = false;
            onceTimeAnimationTotemEnd = true;
        }

        switch (statusPlayer)
        {
            case StatusPlayer.Waiting: StepWaiting(gm); break;
            case StatusPlayer.Start: StepStart(gm); break;
            case StatusPlayer.InTurn: StepInTurn(gm); break;
            case StatusPlayer.Extra: StepExtra(gm); break;
            case StatusPlayer.End: StepEnd(gm); break;
        }
    }

    private Animator TotemAnimator()
    {
        var totem = table?.totem;
        if (totem == null || totem.transform.childCount <= 4) return null;
        return totem.transform.GetChild(4).GetComponent<Animator>();
    }

    private void StepWaiting(GameManager gm)
    {
        if (!onceTime1) return;
        onceTimeNextPlayer = true;
        if (onceTimeBonusTurn)
        {
            gm.ShowCurrentTurnPlayer(idTurnPlayer);
            gm.ShowMessageStatusTurn(0);
            if (gm.positionPortrail != null && gm.positionPortrail.isActiveAndEnabled)
                gm.positionPortrail.StartCoroutine(gm.positionPortrail.HandleShowCurrentPlayer(idTurnPlayer));
        }
        timeStatusEnd = 0f;
        timeNextPlayer = 0f;
        timeExtraTurn = 0f;
        timeYourTurn = 0f;
        idChangePlayer = -1;
        isThrowPlayedByOwner = false;
        StartCoroutine(HandleStatusWaiting());
        onceTime1 = false;
    }

    /// <summary>The turn intro: highlight, model pose, camera on this seat, then the throw.</summary>
    public IEnumerator HandleStatusWaiting()
    {
        var gm = GameManager.Instance;
        if (!isBonusTurn)
        {
            yourTurnGO?.SetActive(true);
            extraTurnGO?.SetActive(false);
            animatorYourTurn?.Play("StartTurn");
        }
        animator?.SetInteger("animation", 2);
        if (gm != null)
        {
            foreach (var other in gm.listPlayer)
            {
                if (other == null || other.idTurnPlayer == idTurnPlayer) continue;
                other.yourTurnGO?.SetActive(false);
                other.extraTurnGO?.SetActive(false);
            }
            var anchor = transform.Find("ParentCamera");
            if (gm.cameraFollow != null && anchor != null && anchor.childCount > 0) gm.cameraFollow.TargetPlayer = anchor.GetChild(0);
        }

        yield return new WaitForSeconds(MatchPace.Of(engine).Intro(IntroSeconds));
        // Online, the other seat's last moves may still be on their way here (heard late): the turn's
        // throw waits for them to land, so that this seat's moves start from the board its owner saw.
        if (OnlineMatch.IsOnline)
            while (AnyPawnMoving()) yield return null;

        statusPlayer = StatusPlayer.Start;
        bool personHere = OnlineMatch.IsOnline ? OnlineMatch.LocalSeatInTurn(gm) : !isAI;
        if (personHere && gm != null)
        {
            gm.statusTurnUI?.SetActive(false);
            gm.rollDiceUI?.SetActive(true);
            gm.extraTurnUI?.SetActive(false);
        }
        onceTime1 = true;
    }

    private void StepStart(GameManager gm)
    {
        var dice = gm.dice;
        if (dice == null) return;
        float dt = Time.deltaTime;

        bool online = gm.statusNetwork == StatusNetwork.Online;
        // Online the throw timer runs only on the client that owns the seat. It stops once the throw is
        // under way: a throw asked for in time is never lost in the half second between its two pushes.
        if (dice.statusDice == StatusDice.Start && !dice.IsThrowUnderway && (!online || isMainPlayer))
        {
            timeYourTurn += dt;
            if (timeYourTurn > maxTimeYourTurn)
            {
                // The seat has lost its throw. The roll panel closes too, so nobody throws for a turn that is over.
                timeYourTurn = 0f;
                statusPlayer = StatusPlayer.End;
                if (!isAI)
                {
                    gm.rollDiceUI?.SetActive(false);
                    gm.statusTurnUI?.SetActive(true);
                }
                MatchRecorder.Current?.Pass(idTurnPlayer, "timeout");
            }
            else
            {
                if (timeYourTurn > BotThrowDelay && isAI && onceTimeAIRollDice)
                {
                    dice.RotateDice();
                    onceTimeAIRollDice = false;
                }
                if (gm.sliderRollDice != null)
                    gm.sliderRollDice.value = Lerp(1f, 0f, maxTimeYourTurn > 0f ? timeYourTurn / maxTimeYourTurn : 1f);
            }
        }

        // Online the value counts once both clients have acknowledged it; the client watching the seat
        // takes it only once the moves it heard before have landed (its board is then the owner's).
        if (dice.statusDice == StatusDice.End && (!online || (dice.isRollDone && !dice.isThrowPlayed && (isMainPlayer || !AnyPawnMoving()))))
        {
            onceTimeAIRollDice = true;
            timeStatusStart += dt;
            if (timeStatusStart > ReadDelay) TakeThrow(gm, dice);
        }
    }

    /// <summary>The throw counts for this seat: a 6 or a 1 earns the bonus, and the options come next.</summary>
    private void TakeThrow(GameManager gm, Dice dice)
    {
        int v = dice.value;
        if (v == 6 || v == 1)
        {
            isBonusTurn = true;
            extraTurnGO?.SetActive(true);
            animatorYourTurn?.Play("ExtraTurn");
        }
        onceTimeBonusTurn = false;
        statusPlayer = StatusPlayer.InTurn;
        gm.ShowCurrentTurnPlayer(idTurnPlayer);
        dice.isRollDone = false;
        dice.isThrowPlayed = true;
        timeStatusStart = 0f;
        MatchRecorder.Current?.Throw(gm.countTurn, idTurnPlayer, v, gm.TablesBySeat());
    }

    private void StepInTurn(GameManager gm)
    {
        timeStatusInTurn += Time.deltaTime;
        if (timeStatusInTurn <= InTurnDelay || !onceTime2) return;
        onceTime2 = false;
        if (isThrowPlayedByOwner)
        {
            // Online, the seat's own client has already played this throw; its move is on its way here.
            isThrowPlayedByOwner = false;
            return;
        }
        if (Rules.IsInternational)
        {
            if (isAI) HandleAIForInternationalRule(); else HandleMoveForInternationalRule();
        }
        else
        {
            if (isAI) HandleAIForVietnamRule(); else HandleMoveForVietnamRule();
        }
    }

    private void StepExtra(GameManager gm)
    {
        if (gm.dice != null) gm.dice.statusDice = StatusDice.Start;
        onceTime2 = true;
        timeStatusInTurn = 0f;

        timeExtraTurn += Time.deltaTime;
        if (gm.timeExtraTurnText != null) gm.timeExtraTurnText.text = ((int)(maxTimeExtraTurn - timeExtraTurn)).ToString();

        bool online = gm.statusNetwork == StatusNetwork.Online;
        if (timeExtraTurn > maxTimeExtraTurn && isChoiceOpen && !isAI && (!online || isMainPlayer))
        {
            // Nobody chose in time: the highlighted pawn is played and the seat's turn part ends at once.
            ConformStatusExtra();
            gm.CancelStatusExtra();
        }

        if (onceTime3)
        {
            // Online only the client that owns the seat opens the panel; the other sees its calls.
            if (online ? isMainPlayer : !isAI) OpenChoicePanel();
            onceTime3 = false;
        }
    }

    private void StepEnd(GameManager gm)
    {
        if (gm.dice != null) gm.dice.statusDice = StatusDice.Start;
        onceTime2 = true;
        onceTime3 = true;
        timeStatusInTurn = 0f;

        // A move started by the choice's expiry may still be flying: the turn's end waits for it to land,
        // so a capture or a goal it makes earns its bonus like any other move.
        if (SeatHasMovingPawn()) return;

        float dt = Time.deltaTime;
        timeStatusEnd += dt;
        if (timeStatusEnd > EndTick)
        {
            if (isBonusTurn)
            {
                if (!onceTimeBonusTurn)
                {
                    statusPlayer = StatusPlayer.Waiting;
                    gm.ShowCurrentTurnPlayer(idTurnPlayer);
                    gm.ShowMessageStatusTurn(1);
                    isBonusTurn = false;
                    MatchRecorder.Current?.Bonus(idTurnPlayer);
                }
            }
            else if (onceTimeNextPlayer)
            {
                animator?.SetInteger("animation", 0);
                gm.ShowCurrentTurnPlayer(idTurnPlayer);
                gm.ShowMessageStatusTurn(2);
                onceTimeBonusTurn = true;
                onceTimeNextPlayer = false;
            }
            gm.SetTypeTilePlayer();
            timeStatusEnd = 0f;
        }

        if (isBonusTurn) return;
        timeNextPlayer += dt;
        if (timeNextPlayer > MatchPace.Of(engine).HandOver(HandOverDelay))
        {
            if (gm.statusNetwork == StatusNetwork.Online)
            {
                // The hand-over: the owner sends every pawn's state, then asks both seats to acknowledge.
                if (isMainPlayer && gm.onceTimeNextPlayer)
                {
                    BroadcastPawnState(gm);
                    gm.SetCallbackAllForNextPlayer_RPC();
                    gm.onceTimeNextPlayer = false;
                }
                return;
            }
            gm.NextPlayer();
            timeNextPlayer = 0f;
        }
    }

    private bool SeatHasMovingPawn()
    {
        if (table == null) return false;
        var list = table.listPlayer;
        for (int i = 0; i < list.Count && i < 4; i++)
            if (list[i] != null && list[i].isMoving) return true;
        return false;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
