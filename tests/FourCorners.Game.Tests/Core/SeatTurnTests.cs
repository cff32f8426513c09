using FourCorners.Game.Core;

namespace FourCorners.Game.Tests.Core;

/// <summary>The seat's turn as plain state, stepped frame by frame at 60 frames a second with no engine.</summary>
public class SeatTurnTests
{
    private const float Frame = 1f / 60f;

    private static SeatTurn Fresh(int speed = 0)
    {
        var t = new SeatTurn();
        t.KeepBaseLimits();
        t.ScaleLimits(speed);
        return t;
    }

    /// <summary>Steps until the effect shows; returns the game seconds it took (or -1 after a minute).</summary>
    private static float Until(Func<TurnEffects> step, TurnEffects wanted)
    {
        for (int frame = 1; frame <= 3600 * 4; frame++)
            if ((step() & wanted) != 0) return frame * Frame;
        return -1f;
    }

    [Fact]
    public void ABotTurnWithASixGoesRoundToItsBonusTurn()
    {
        var t = Fresh();
        Assert.Equal(TurnEffects.Intro | TurnEffects.Announce, t.StepWaiting());
        Assert.Equal(TurnEffects.None, t.StepWaiting());   // the intro plays once
        t.IntroOver();
        Assert.Equal(TurnState.Start, t.Status);

        // The bot throws a little after 0.2 s, once.
        float thrown = Until(() => t.StepStart(Frame, throwClockRuns: true, isBot: true, dieReadable: false), TurnEffects.BotThrow);
        Assert.InRange(thrown, 0.2f, 0.2f + 2 * Frame);
        Assert.Equal(-1f, Until(() => t.StepStart(Frame, false, true, false), TurnEffects.BotThrow));

        // The die rests: its value is taken a little after 0.1 s.
        float read = Until(() => t.StepStart(Frame, false, true, dieReadable: true), TurnEffects.ReadDie);
        Assert.InRange(read, 0.1f, 0.1f + 2 * Frame);
        Assert.True(t.DieRead(6));
        Assert.Equal(TurnState.InTurn, t.Status);

        Assert.InRange(Until(() => t.StepInTurn(Frame), TurnEffects.Decide), 0.1f, 0.1f + 2 * Frame);
        Assert.Equal(-1f, Until(() => t.StepInTurn(Frame), TurnEffects.Decide));   // once per throw
        t.OptionsFound(1);
        Assert.Equal(TurnState.InTurn, t.Status);   // the single option plays; its landing ends the part
        t.MoveOver();

        // A move still landing holds the end; then the bonus turn follows without the announcements.
        Assert.Equal(TurnEffects.None, t.StepEnd(1f, seatMoving: true, handOverRepeats: false));
        var end = Until(() => t.StepEnd(Frame, false, false), TurnEffects.BonusTurn);
        Assert.InRange(end, 0.1f, 0.1f + 2 * Frame);
        Assert.Equal(TurnState.Waiting, t.Status);
        Assert.False(t.Bonus);
        Assert.Equal(TurnEffects.Intro, t.StepWaiting());
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 20f)]
    [InlineData(2, 30f)]
    public void TheThrowLimitIsTenRealSecondsAtEverySpeed(int speed, float gameSeconds)
    {
        var t = Fresh(speed);
        t.StepWaiting();
        t.IntroOver();
        float lost = Until(() => t.StepStart(Frame, throwClockRuns: true, isBot: false, dieReadable: false), TurnEffects.ThrowTimedOut);
        Assert.InRange(lost, gameSeconds, gameSeconds + 2 * Frame);
        Assert.Equal(TurnState.End, t.Status);
    }

    [Fact]
    public void TheThrowClockStandsWhileAThrowIsUnderWay()
    {
        var t = Fresh();
        t.StepWaiting();
        t.IntroOver();
        Assert.Equal(-1f, Until(() => t.StepStart(Frame, throwClockRuns: false, isBot: false, dieReadable: false), TurnEffects.ThrowTimedOut));
        Assert.Equal(TurnState.Start, t.Status);
    }

    [Theory]
    // choice open, expiry played here, opens here -> the timeout is played after 15 s
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]   // the choice already closed (a move was chosen)
    [InlineData(true, false, false, false)]  // online, the other client's seat: its own client plays the expiry
    public void TheChoiceLimit(bool choiceOpen, bool expiryPlaysHere, bool opensHere, bool timesOut)
    {
        var t = Fresh();
        t.Status = TurnState.Extra;
        Assert.Equal(15, t.ChoiceSecondsLeft);
        var first = t.StepExtra(Frame, choiceOpen, expiryPlaysHere, opensHere);
        Assert.Equal(opensHere, (first & TurnEffects.OpenChoice) != 0);
        Assert.Equal(TurnEffects.None, t.StepExtra(Frame, choiceOpen, expiryPlaysHere, opensHere) & TurnEffects.OpenChoice);
        float expired = Until(() => t.StepExtra(Frame, choiceOpen, expiryPlaysHere, opensHere), TurnEffects.ChoiceTimedOut);
        if (timesOut) Assert.InRange(expired + 2 * Frame, 15f, 15f + 3 * Frame);
        else Assert.Equal(-1f, expired);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutABonusTheTurnIsOverAndHandedOnAfterTwoAndAHalfSeconds(bool online)
    {
        var t = Fresh();
        t.StepWaiting();
        t.IntroOver();
        t.DieRead(3);
        t.OptionsFound(0);
        Assert.Equal(TurnState.End, t.Status);
        int turnOver = 0;
        float handedOver = Until(() =>
        {
            var e = t.StepEnd(Frame, seatMoving: false, handOverRepeats: online);
            if ((e & TurnEffects.TurnOver) != 0) turnOver++;
            return e;
        }, TurnEffects.HandOver);
        Assert.InRange(handedOver, 2.5f, 2.5f + 2 * Frame);
        Assert.Equal(1, turnOver);
        Assert.True(t.FreshTurn);
        // Offline the hand-over is made at once; online it is asked again every frame until both clients answered.
        Assert.Equal(online, (t.StepEnd(Frame, false, online) & TurnEffects.HandOver) != 0);
    }
}
