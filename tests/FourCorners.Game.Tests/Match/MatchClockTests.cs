/*
 * Checks how the match clock combines a chosen speed with holds that stop time. The scale is 0
 * while at least one hold is in place, and the speed chosen last is applied when the final one is
 * released. The first tests use a bare clock and GameTime; the last two repeat the rule inside
 * real matches, where pausing and resuming go through the match controls.
 */
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Match;

public class MatchClockTests
{
    /// <summary>
    /// The clock writes its result into the GameTime it was given, so tests need both: one to act
    /// on, the other to read the scale from.
    /// </summary>
    private static (MatchClock clock, GameTime time) Fresh()
    {
        var time = new GameTime();
        return (new MatchClock(time), time);
    }

    [Fact]
    public void Holds_stop_time_and_only_the_release_of_the_last_one_brings_back_the_chosen_speed()
    {
        var (clock, time) = Fresh();
        clock.SpeedStep = 2;
        clock.Hold(ClockHold.PausePanel);
        clock.Hold(ClockHold.Video);
        Assert.Equal(0f, time.timeScale);
        clock.Resume();                       // the pause panel closes while the video is still up
        Assert.Equal(0f, time.timeScale);
        clock.NextSpeed();                    // a change of speed behind the video is remembered, not applied
        Assert.Equal(0f, time.timeScale);
        clock.Hold(ClockHold.ConnectionLost);
        clock.Release(ClockHold.Video);
        Assert.Equal(0f, time.timeScale);     // the line is still down
        clock.Release(ClockHold.ConnectionLost);
        Assert.Equal(1f, time.timeScale);     // x3 -> x1 was chosen while held
        Assert.Equal(1, clock.Speed);
    }

    /// <summary>
    /// The step is taken modulo 3 and kept positive, so -1 becomes 2 and 7 becomes 1. The speed is
    /// the step plus 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    public void A_speed_step_outside_0_to_2_wraps_into_range(int step, int expected)
    {
        var (clock, time) = Fresh();
        clock.SpeedStep = step;
        Assert.Equal(expected, clock.SpeedStep);
        Assert.Equal(expected + 1f, time.timeScale);
    }

    [Fact]
    public void Reset_goes_back_to_x1_and_lifts_the_pause_but_not_a_video_still_on_screen()
    {
        var (clock, time) = Fresh();
        // Starting at x2 makes the final 1 meaningful: Reset must drop the chosen speed even
        // though a hold keeps it from being applied yet.
        clock.SpeedStep = 1;
        clock.Hold(ClockHold.PausePanel);
        clock.Hold(ClockHold.Video);
        clock.Reset();
        Assert.True(clock.IsHeldBy(ClockHold.Video));
        Assert.False(clock.IsHeldBy(ClockHold.PausePanel));
        Assert.Equal(0f, time.timeScale);
        clock.Release(ClockHold.Video);
        Assert.Equal(1f, time.timeScale);
    }

    [Fact]
    public void Pause_at_triple_speed_with_a_video_in_between_resumes_at_triple_speed_in_a_match()
    {
        var f = MatchFixture.Create(2);
        f.UntilPlaying();
        f.gm.Controls.NextSpeed();
        f.gm.Controls.NextSpeed();
        f.gm.Controls.Pause();
        f.engine.MatchClock.Hold(ClockHold.Video);
        // Resume lifts only the pause panel's hold. The video's hold remains, so time stays
        // stopped.
        f.gm.Controls.Resume();
        // A running frame gives the match's own update code a chance to restart time, which it
        // must not do.
        f.Frames(1);
        Assert.Equal(0f, f.engine.Time.timeScale);
        f.engine.MatchClock.Release(ClockHold.Video);
        Assert.Equal(3f, f.engine.Time.timeScale);
        Assert.Equal(2, f.gm.engine.MatchClock.SpeedStep);
    }

    [Fact]
    public void Each_engine_has_its_own_clock_and_a_new_match_starts_at_x1()
    {
        var f = MatchFixture.Create(2);
        f.gm.Controls.NextSpeed();
        // Created while the first match is at x2, so a clock shared between engines would change
        // one of the two scales read below.
        var other = MatchFixture.Create(2);
        Assert.Equal(2f, f.engine.Time.timeScale);
        Assert.Equal(1f, other.engine.Time.timeScale);
        Assert.NotSame(f.engine.MatchClock, other.engine.MatchClock);
    }
}
