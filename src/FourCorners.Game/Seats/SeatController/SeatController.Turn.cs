using System.Collections;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// The seat's turn, run every frame while the seat is in turn:
// Waiting (intro) -> Start (throw) -> InTurn (options) -> Extra (a person chooses) -> End (bonus or hand-over).
public sealed partial class SeatController
{
    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;

        turn.ScaleLimits(gm.engine.MatchClock.SpeedStep);

        if (gm.statusGame != StatusGame.Playing) return;

        if (seatNumber != gm.Turns.SeatInTurn)
        {
            if (totemEndPending)
            {
                TotemAnimator()?.Play("Totem_EndTurn");
                totemStartPending = true;
                totemEndPending = false;
            }
            return;
        }

        if (totemStartPending)
        {
            TotemAnimator()?.Play("Totem_StartTurn");
            totemStartPending = false;
            totemEndPending = true;
        }

        switch (turnState)
        {
            case TurnState.Waiting: StepWaiting(gm); break;
            case TurnState.Start: StepStart(gm); break;
            case TurnState.InTurn: StepInTurn(gm); break;
            case TurnState.Extra: StepExtra(gm); break;
            case TurnState.End: StepEnd(gm); break;
        }
    }

    private Animator? TotemAnimator()
    {
        var totem = table?.totem;
        if (totem == null || totem.transform.childCount <= 4) return null;
        return totem.transform.GetChild(4).GetComponent<Animator>();
    }

    private void StepWaiting(GameManager gm)
    {
        var effects = turn.StepWaiting();
        if ((effects & TurnEffects.Intro) == 0) return;
        if ((effects & TurnEffects.Announce) != 0)
        {
            gm.Hud.ShowTurnOf(seatNumber);
            gm.Hud.ShowMessage(TurnMessage.TurnStart);
            gm.Hud.SlideOutRowOf(seatNumber);
        }
        choiceIndex = -1;
        isThrowPlayedByOwner = false;
        StartCoroutine(PlayIntro());
    }

    /// <summary>The turn intro's pause, then the throw.</summary>
    public IEnumerator PlayIntro()
    {
        var gm = GameManager.Instance;
        yield return new WaitForSeconds(MatchPace.Of(engine).Intro(SeatTurn.IntroSeconds));
        // Online, the other seat's last moves may still be on their way here (heard late, running or
        // queued): the turn's throw waits for them to land, so that this seat's moves start from the
        // board its owner saw.
        if (OnlineMatch.IsOnline)
            while (!BoardMotion.Settled(engine)) yield return null;

        turn.IntroOver();
        bool personHere = OnlineMatch.IsOnline ? OnlineMatch.LocalSeatInTurn(gm!) : !isBot;
        if (personHere && gm != null)
        {
            gm.Hud.ShowRollPanel();
        }
    }

    private void StepStart(GameManager gm)
    {
        var dice = gm.dice;
        if (dice == null) return;
        bool online = gm.statusNetwork == StatusNetwork.Online;
        // Online the throw timer runs only on the client that owns the seat. It stops once the throw is
        // under way: a throw asked for in time is never lost in the half second between its two pushes.
        bool throwClockRuns = dice.statusDice == StatusDice.Start && !dice.IsThrowUnderway && (!online || isLocalSeat);
        // Online the value counts once both clients have acknowledged it; the client watching the seat
        // takes it only once the moves it heard before have landed (its board is then the owner's).
        bool readable = dice.statusDice == StatusDice.End && (!online || (dice.isRollDone && !dice.isThrowPlayed && (isLocalSeat || !BoardMotion.AnyPawnMoving(engine))));
        var effects = turn.StepStart(Time.deltaTime, throwClockRuns, isBot, readable);

        if ((effects & TurnEffects.ThrowTimedOut) != 0)
        {
            // The seat has lost its throw. The roll panel closes too, so nobody throws for a turn that is over.
            if (!isBot)
            {
                gm.Hud.RollPanel?.SetActive(false);
                gm.Hud.StatusPanel?.SetActive(true);
            }
            MatchRecorder.Current?.Pass(seatNumber, "timeout");
        }
        else if (throwClockRuns)
        {
            if ((effects & TurnEffects.BotThrow) != 0) dice.RotateDice();
            gm.Hud.ShowThrowCountdown(turn);
        }
        if ((effects & TurnEffects.ReadDie) != 0) TakeThrow(gm, dice);
    }

    /// <summary>The throw counts for this seat: a 6 or a 1 earns the bonus, and the options come next.</summary>
    internal void TakeThrow(GameManager gm, Dice dice)
    {
        int v = dice.value;
        turn.DieRead(v);
        gm.Hud.ShowTurnOf(seatNumber);
        dice.isRollDone = false;
        dice.isThrowPlayed = true;
        dice.ThrowNoted();
        MatchRecorder.Current?.Throw(gm.Turns.TurnNumber, seatNumber, v, SceneBoard.OfSeats(gm.Seats.TablesBySeat()).State);
    }

    private void StepInTurn(GameManager gm)
    {
        if ((turn.StepInTurn(Time.deltaTime) & TurnEffects.Decide) == 0) return;
        if (isThrowPlayedByOwner)
        {
            // Online, the seat's own client has already played this throw; its move is on its way here.
            isThrowPlayedByOwner = false;
            return;
        }
        if (isBot) BotSeat.PlayTurn(this, Rules);
        else WorkOutOptions(Rules);
    }

    private void StepExtra(GameManager gm)
    {
        if (gm.dice != null) gm.dice.statusDice = StatusDice.Start;
        bool online = gm.statusNetwork == StatusNetwork.Online;
        // Online only the client that owns the seat opens the panel and plays its expiry; the other sees its calls.
        var effects = turn.StepExtra(Time.deltaTime, isChoiceOpen, !isBot && (!online || isLocalSeat), online ? isLocalSeat : !isBot);
        gm.Hud.ShowChoiceCountdown(turn);

        if ((effects & TurnEffects.ChoiceTimedOut) != 0)
        {
            // Nobody chose in time: the highlighted pawn is played and the seat's turn part ends at once.
            ConfirmChoice();
            gm.Choice.Close();
        }
        if ((effects & TurnEffects.OpenChoice) != 0) SeatChoice.Open(this);
    }

    private void StepEnd(GameManager gm)
    {
        if (gm.dice != null) gm.dice.statusDice = StatusDice.Start;
        bool online = gm.statusNetwork == StatusNetwork.Online;
        // A move started by the choice's expiry may still be flying: the turn's end waits for it to land,
        // so a capture or a goal it makes earns its bonus like any other move.
        var effects = turn.StepEnd(Time.deltaTime, SeatHasMovingPawn(), handOverRepeats: online,
            MatchPace.Of(engine).HandOver(SeatTurn.HandOverDelay));

        if ((effects & TurnEffects.BonusTurn) != 0)
        {
            gm.Hud.ShowTurnOf(seatNumber);
            gm.Hud.ShowMessage(TurnMessage.BonusTurn);
            MatchRecorder.Current?.Bonus(seatNumber);
        }
        if ((effects & TurnEffects.TurnOver) != 0)
        {
            gm.Hud.ShowTurnOf(seatNumber);
            gm.Hud.ShowMessage(TurnMessage.TurnOver);
        }
        if ((effects & TurnEffects.Housekeeping) != 0) gm.Turns.ResetVacatedTiles();
        if ((effects & TurnEffects.HandOver) == 0) return;
        if (online)
        {
            // The hand-over: the owner sends every pawn's state and its score, then asks both seats to acknowledge.
            if (isLocalSeat && gm.HandOver.CanAskForNextPlayer)
            {
                PawnStateBroadcast.Send(gm);
                OnlineRejoin.Instance?.SendHandOverScore(gm);
                gm.HandOver.AskEndOfTurn();
                gm.HandOver.CanAskForNextPlayer = false;
            }
            return;
        }
        gm.Turns.NextPlayer();
    }
}
