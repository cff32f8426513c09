/*
 * Checks the time limits and short delays of a turn, for the throw, the choice, reading the die
 * and a bot's throw, along with the bars, texts and totems that show them. Playing prepares a
 * match at a given speed; most tests then put a controller directly into Start or Extra and run
 * the host for a set time. Limits are counted in game seconds but scaled with the speed, so that a
 * person gets the same real time at every speed.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Board;

public class TurnTimerTests
{
    /// <summary>Seat 0 in turn, match playing, game speed step <paramref name="speed"/> (time scale speed + 1).</summary>
    private static MatchFixture Playing(int speed, string rule = "International", int modeGame = 1)
    {
        var f = new MatchFixture(rule: rule, modeGame: modeGame, recorder: true);
        // The speed step and the time scale must change together: step 0 goes with scale 1 and
        // step 2 with scale 3. Setting only one would make limits and elapsed time disagree.
        f.gm.engine.MatchClock.SpeedStep = speed;
        f.engine.Time.timeScale = speed + 1;
        f.gm.Turns.SeatInTurn = 0;
        f.gm.statusGame = StatusGame.Playing;
        return f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AThrowNotMadeWithinTenRealSecondsEndsTheTurn(int speed)
    {
        var f = Playing(speed);
        var c = f.Controller(0);
        c.turnState = TurnState.Start;
        f.gm.Hud.RollPanel!.SetActive(true);
        // Unscaled time gives the real duration. At step 2 the limit is 30 game seconds, which
        // pass in 10 real ones at triple speed.
        float realStart = f.engine.Time.unscaledTime;
        Assert.True(f.host.RunUntil(() => c.turnState == TurnState.End, 5000));
        float real = f.engine.Time.unscaledTime - realStart;
        Assert.Equal(10f * (speed + 1), c.turn.ThrowLimit, 3);
        Assert.InRange(real, 10f - 0.05f, 10f + 0.05f);
        Assert.False(f.gm.Hud.RollPanel.activeSelf);   // nobody can throw for a turn that is over
        Assert.Contains(f.record, l => l.Contains("\"type\":\"pass\"") && l.Contains("\"reason\":\"timeout\""));
    }

    [Fact]
    public void ChangingTheSpeedMidTurnRescalesTheLimitButKeepsTheTimeCounted()
    {
        var f = Playing(0);
        var c = f.Controller(0);
        c.turnState = TurnState.Start;
        f.host.RunSeconds(4f);
        float counted = c.turn.ThrowTimer;
        Assert.InRange(counted, 3.9f, 4.1f);
        f.gm.engine.MatchClock.SpeedStep = 2;
        f.engine.Time.timeScale = 3;
        // The new limit is picked up on the next frame: 10 becomes 30, while the 4 s already
        // counted stay as they are and are not tripled.
        f.host.RunFrames(1);
        Assert.Equal(30f, c.turn.ThrowLimit, 3);
        Assert.InRange(c.turn.ThrowTimer, counted, counted + 0.1f);
        // 26 game seconds remain: a little under 9 real seconds at triple speed.
        Assert.True(f.host.RunUntil(() => c.turnState == TurnState.End, 2000));
        // Compared with the clock's absolute value, as the test begins when the engine does: 4 s
        // at normal speed plus 26 / 3, about 12.67 s.
        Assert.InRange(f.engine.Time.unscaledTime, 4f + 26f / 3 - 0.1f, 4f + 26f / 3 + 0.1f);
    }

    [Fact]
    public void TheRollBarCountsDown()
    {
        var f = Playing(0);
        var c = f.Controller(0);
        c.turnState = TurnState.Start;
        f.host.RunSeconds(5f);
        // Half of the 10 s limit has gone, so the bar stands near 0.5.
        Assert.InRange(f.gm.Hud.ThrowCountdown.value, 0.48f, 0.52f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheChoiceCountdownShowsWholeSecondsLeft(int speed)
    {
        var f = Playing(speed);
        f.Place(0, 0, 5, 6);
        f.Place(0, 1, 9, 10);
        var c = f.Controller(0);
        // The choice is set up by hand because WorkOutOptions is not called here.
        c.movablePawns = new() { f.Pawn(0, 0), f.Pawn(0, 1) };
        c.turnState = TurnState.Extra;
        f.dice.value = 2;
        f.host.RunFrames(1);
        // This text counts in game seconds: 14 at step 0 and 44 at step 2.
        Assert.Equal((15 * (speed + 1) - 1).ToString(), f.gm.Hud.ChoiceCountdownText.text);   // 14.98 s left at speed 0 reads 14
        f.host.RunSeconds(10f);
        // RunSeconds takes real seconds. At step 2, 10 of them use up about 30 of the 45 game
        // seconds, and the remaining 15, a little less after the extra frame, divided by 3
        // truncate to 4.
        Assert.Equal("4", ((int)((c.turn.ChoiceLimit - c.turn.ChoiceTimer) / (speed + 1))).ToString());
    }

    [Fact]
    public void TheTotemOfTheSeatInTurnPlaysItsTurnAnimations()
    {
        var f = Playing(0);
        // With the controllers in Nothing no seat acts, so SeatInTurn changes only where the test
        // sets it.
        foreach (var c in f.Controllers()) c.turnState = TurnState.Nothing;   // only the totems act
        Animator? Totem(int t) => f.Table(t).totem!.transform.GetChild(4).GetComponent<Animator>();
        f.gm.Turns.SeatInTurn = 1;
        f.host.RunFrames(1);
        Assert.True(Totem(1)!.IsInState("Totem_StartTurn"));
        Assert.True(Totem(0)!.IsInState("Totem_EndTurn"));
        f.gm.Turns.SeatInTurn = 2;
        f.host.RunFrames(1);
        Assert.True(Totem(1)!.IsInState("Totem_EndTurn"));
        Assert.True(Totem(2)!.IsInState("Totem_StartTurn"));
        // The gem spins at 120 degrees per second.
        var gem = f.Table(3).totem!.transform.GetChild(4);
        float before = gem.localEulerAngles.Y;
        f.host.RunSeconds(0.5f);
        // Half a second at 120 degrees per second is 60 degrees. Normalizing keeps the difference
        // right when the angle wraps, for example from 330 to 30.
        Assert.InRange(EulerAngles.Normalize(gem.localEulerAngles.Y - before), 58f, 62f);
    }

    [Fact]
    public void ASixReadOffTheDieMarksTheBonusAndTheSeatTakesItsOptions()
    {
        var f = Playing(0);
        var c = f.Controller(0);
        c.turnState = TurnState.Start;
        f.host.RunFrames(3);
        f.Throw(6);
        Assert.True(f.host.RunUntil(() => c.turnState == TurnState.InTurn, 100));
        // The bonus is marked when the die is read, before any pawn has moved.
        Assert.True(c.isBonusTurn);
        Assert.False(c.turn.FreshTurn);
        Assert.Contains(f.record, l => l.StartsWith("{\"type\":\"throw\"") && l.Contains("\"value\":6"));
        // 0.1 s into InTurn the single option, a launch, is played.
        Assert.True(f.host.RunUntil(() => f.Pawn(0, 0).isLaunched, 30));
        Assert.True(f.host.RunUntil(() => c.turnState == TurnState.End, 300));
        Assert.Equal(0, f.Pawn(0, 0).tileId);
    }

    [Fact]
    public void TheDieIsReadOneTenthOfASecondAfterItStops()
    {
        var f = Playing(0);
        var c = f.Controller(0);
        c.turnState = TurnState.Start;
        f.Throw(3);
        // The two waits lie on either side of the 0.1 s delay: 0.09 s is too early, 0.14 s in
        // total is enough.
        f.host.RunSeconds(0.09f);
        Assert.Equal(TurnState.Start, c.turnState);
        f.host.RunSeconds(0.05f);
        Assert.Equal(TurnState.InTurn, c.turnState);
        Assert.False(c.isBonusTurn);
    }

    [Fact]
    public void ABotThrowsOnceAFifthOfASecondIntoStart()
    {
        // Mode 0 makes seat 1 a bot.
        var f = Playing(0, modeGame: 0);
        var c = f.Controller(1);
        Assert.True(c.isBot);
        f.gm.Turns.SeatInTurn = 1;
        c.turnState = TurnState.Start;
        f.host.RunSeconds(0.19f);
        // Still pending at 0.19 s and thrown by 0.23 s, around the 0.2 s delay. The two further
        // seconds show that the flag is not set again while the die has no value.
        Assert.True(c.turn.BotThrowPending);
        f.host.RunSeconds(0.04f);
        Assert.False(c.turn.BotThrowPending);   // thrown, and not again while the die is ready
        f.host.RunSeconds(2f);
        Assert.False(c.turn.BotThrowPending);
        f.Throw(4);
        f.host.RunFrames(1);
        Assert.True(c.turn.BotThrowPending);    // the die has a value: the next Start may throw again
    }
}
