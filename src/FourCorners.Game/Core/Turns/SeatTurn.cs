namespace FourCorners.Game.Core;

/// <summary>What a step of the turn asks its view to do; several at once are possible.</summary>
[Flags]
public enum TurnEffects
{
    None = 0,
    /// <summary>Waiting: announce the turn (a fresh turn, not a bonus) and play the intro; <see cref="SeatTurn.IntroOver"/> follows.</summary>
    Intro = 1,
    /// <summary>A fresh turn's intro: the announcements come with it.</summary>
    Announce = 2,
    /// <summary>Start: a bot throws the die now.</summary>
    BotThrow = 4,
    /// <summary>Start: the throw limit passed, the turn is lost.</summary>
    ThrowTimedOut = 8,
    /// <summary>Start: the die has been read; <see cref="SeatTurn.DieRead"/> takes it.</summary>
    ReadDie = 16,
    /// <summary>InTurn: work out the options now (a person) or let the ladder choose (a bot).</summary>
    Decide = 32,
    /// <summary>Extra: open the choice.</summary>
    OpenChoice = 64,
    /// <summary>Extra: the choice limit passed; the highlighted pawn is played.</summary>
    ChoiceTimedOut = 128,
    /// <summary>End: a bonus turn follows for the same seat.</summary>
    BonusTurn = 256,
    /// <summary>End: the turn is over (shown once); the hand-over follows after its delay.</summary>
    TurnOver = 512,
    /// <summary>End: the end-of-turn housekeeping tick.</summary>
    Housekeeping = 1024,
    /// <summary>End: hand the turn to the next seat now.</summary>
    HandOver = 2048,
}

/// <summary>
/// A seat's turn as plain state: Waiting (the intro) -> Start (the throw, with its limit) -> InTurn (the
/// options or the bot's choice) -> Extra (a person chooses, with its limit) -> End (a bonus turn or the
/// hand-over). Time comes in as the frame's game-time step; the limits are given in real seconds and scaled
/// by the game speed so they stay the same in real time. Inputs arrive as orders (the intro is over, the die
/// was read, a move was made), and each step says what the view is to do.
/// </summary>
public sealed class SeatTurn
{
    public const float BotThrowDelay = 0.2f;
    public const float ReadDelay = 0.1f;
    public const float InTurnDelay = 0.1f;
    public const float EndTick = 0.1f;
    public const float HandOverDelay = 2.5f;
    public const float IntroSeconds = 1.5f;

    public TurnState Status = TurnState.Waiting;

    // Latches, set again when their status is left.
    /// <summary>Waiting may run its entry actions.</summary>
    public bool IntroPending = true;
    /// <summary>The InTurn decision has not been taken yet for this throw.</summary>
    public bool DecisionPending = true;
    /// <summary>The choice has not been opened yet in this Extra.</summary>
    public bool ChoicePending = true;
    /// <summary>The next Waiting starts a fresh turn (with its announcements), not a bonus turn.</summary>
    public bool FreshTurn = true;
    /// <summary>The end of the turn has not been shown yet.</summary>
    public bool TurnOverPending = true;
    /// <summary>A bot's throw has not been made yet in this Start.</summary>
    public bool BotThrowPending = true;
    /// <summary>The seat throws again after this turn part.</summary>
    public bool Bonus;

    // Timers (game seconds) and limits.
    public float ReadTimer, InTurnTimer, EndTimer, ThrowTimer, ChoiceTimer, HandOverTimer;
    public float ThrowLimit = 10f, ChoiceLimit = 15f;
    /// <summary>The limits in real seconds, before the speed scaling; -1 until first set.</summary>
    public float BaseThrowLimit = -1f, BaseChoiceLimit = -1f;
    /// <summary>The speed the limits were last scaled for (0 = x1); -1 before the first scaling.</summary>
    public int ScaledForSpeed = -1;

    /// <summary>The limits now hold in real seconds: remember them unscaled.</summary>
    public void KeepBaseLimits()
    {
        BaseChoiceLimit = ChoiceLimit;
        BaseThrowLimit = ThrowLimit;
    }

    /// <summary>Limits are kept in game time, so they are scaled with the speed (0 = x1) to stay the same in real time.</summary>
    public void ScaleLimits(int speed)
    {
        if (speed == ScaledForSpeed) return;
        ChoiceLimit = BaseChoiceLimit * (speed + 1);
        ThrowLimit = BaseThrowLimit * (speed + 1);
        ScaledForSpeed = speed;
    }

    /// <summary>Share of the throw limit still left, 1 to 0.</summary>
    public float ThrowTimeLeft => ThrowLimit > 0f ? 1f - Math.Clamp(ThrowTimer / ThrowLimit, 0f, 1f) : 0f;

    /// <summary>Whole seconds of the choice still left, as the countdown shows them.</summary>
    public int ChoiceSecondsLeft => (int)(ChoiceLimit - ChoiceTimer);

    /// <summary>Waiting: once per entry, the timers start again and the intro plays.</summary>
    public TurnEffects StepWaiting()
    {
        if (!IntroPending) return TurnEffects.None;
        TurnOverPending = true;
        EndTimer = 0f;
        HandOverTimer = 0f;
        ChoiceTimer = 0f;
        ThrowTimer = 0f;
        IntroPending = false;
        return TurnEffects.Intro | (FreshTurn ? TurnEffects.Announce : TurnEffects.None);
    }

    /// <summary>Order: the intro has been shown; the seat may throw.</summary>
    public void IntroOver()
    {
        Status = TurnState.Start;
        IntroPending = true;
    }

    /// <summary>
    /// Start, one frame. <paramref name="throwClockRuns"/>: the die waits for a throw and the limit counts here
    /// (not while a throw is under way, and online only on the seat's own client). <paramref name="dieReadable"/>:
    /// the die has come to rest and its value may be taken here.
    /// </summary>
    public TurnEffects StepStart(float dt, bool throwClockRuns, bool isBot, bool dieReadable)
    {
        var effects = TurnEffects.None;
        if (throwClockRuns)
        {
            ThrowTimer += dt;
            if (ThrowTimer > ThrowLimit)
            {
                ThrowTimer = 0f;
                Status = TurnState.End;
                effects |= TurnEffects.ThrowTimedOut;
            }
            else if (ThrowTimer > BotThrowDelay && isBot && BotThrowPending)
            {
                BotThrowPending = false;
                effects |= TurnEffects.BotThrow;
            }
        }
        if (dieReadable)
        {
            BotThrowPending = true;
            ReadTimer += dt;
            if (ReadTimer > ReadDelay) effects |= TurnEffects.ReadDie;
        }
        return effects;
    }

    /// <summary>Order: the die was read as <paramref name="value"/>; a 1 or a 6 earns a bonus turn. Returns whether it did.</summary>
    public bool DieRead(int value)
    {
        bool bonus = value == 6 || value == 1;
        if (bonus) Bonus = true;
        FreshTurn = false;
        Status = TurnState.InTurn;
        ReadTimer = 0f;
        return bonus;
    }

    /// <summary>InTurn, one frame: after a short pause the options are worked out, once per throw.</summary>
    public TurnEffects StepInTurn(float dt)
    {
        InTurnTimer += dt;
        if (InTurnTimer <= InTurnDelay || !DecisionPending) return TurnEffects.None;
        DecisionPending = false;
        return TurnEffects.Decide;
    }

    /// <summary>Order: the options of the throw were worked out: none ends the turn part, several open the choice.</summary>
    public void OptionsFound(int count)
    {
        if (count == 0) Status = TurnState.End;
        else if (count >= 2) Status = TurnState.Extra;
    }

    /// <summary>Order: the seat's move has landed, was refused, or the seat gave its throw up.</summary>
    public void MoveOver() => Status = TurnState.End;

    /// <summary>Order: a move of this turn captured or reached the goal.</summary>
    public void EarnBonus() => Bonus = true;

    /// <summary>Extra, one frame: the choice opens once; <paramref name="choiceOpen"/> and the limit decide the expiry.</summary>
    public TurnEffects StepExtra(float dt, bool choiceOpen, bool expiryPlaysHere, bool opensHere)
    {
        var effects = TurnEffects.None;
        DecisionPending = true;
        InTurnTimer = 0f;
        ChoiceTimer += dt;
        if (ChoiceTimer > ChoiceLimit && choiceOpen && expiryPlaysHere) effects |= TurnEffects.ChoiceTimedOut;
        if (ChoicePending)
        {
            if (opensHere) effects |= TurnEffects.OpenChoice;
            ChoicePending = false;
        }
        return effects;
    }

    /// <summary>
    /// End, one frame: waits for a move still landing, then either a bonus turn follows or, after the
    /// hand-over delay, the next seat. <paramref name="handOverRepeats"/>: the hand-over timer keeps running after
    /// a hand-over (online, where the hand-over waits for both clients' answers). <paramref name="handOverDelay"/>:
    /// the pause before the hand-over (shorter with fast moves).
    /// </summary>
    public TurnEffects StepEnd(float dt, bool seatMoving, bool handOverRepeats, float handOverDelay = HandOverDelay)
    {
        DecisionPending = true;
        ChoicePending = true;
        InTurnTimer = 0f;
        if (seatMoving) return TurnEffects.None;

        var effects = TurnEffects.None;
        EndTimer += dt;
        if (EndTimer > EndTick)
        {
            if (Bonus)
            {
                if (!FreshTurn)
                {
                    Status = TurnState.Waiting;
                    Bonus = false;
                    effects |= TurnEffects.BonusTurn;
                }
            }
            else if (TurnOverPending)
            {
                FreshTurn = true;
                TurnOverPending = false;
                effects |= TurnEffects.TurnOver;
            }
            effects |= TurnEffects.Housekeeping;
            EndTimer = 0f;
        }

        if (Bonus) return effects;
        HandOverTimer += dt;
        if (HandOverTimer > handOverDelay)
        {
            effects |= TurnEffects.HandOver;
            if (!handOverRepeats) HandOverTimer = 0f;
        }
        return effects;
    }
}
