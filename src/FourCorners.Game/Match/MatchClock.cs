using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>Why game time stands still for a while.</summary>
public enum ClockHold
{
    /// <summary>The pause panel of an offline match is open.</summary>
    PausePanel,
    /// <summary>A full-window video covers the game.</summary>
    Video,
    /// <summary>The online connection is down: no timer may run out meanwhile.</summary>
    ConnectionLost,
    /// <summary>An offline match waits for the answer to a question (such as "LEAVE THE MATCH?").</summary>
    Question,
}

/// <summary>
/// The one owner of the engine's time scale during play: the speed the player chose (x1, x2, x3) and the
/// holds that stop time (pause panel, video, lost connection). Lifting the last hold goes back to the chosen speed, so a pause or
/// an ad never loses x2 or x3. Nothing else writes the time scale. One per engine (<c>engine.MatchClock</c>).
/// </summary>
public sealed class MatchClock
{
    public const int SpeedSteps = 3;

    private readonly GameTime time;
    private int speedStep;
    private readonly bool[] holds = new bool[Enum.GetValues<ClockHold>().Length];

    public MatchClock(GameTime time) => this.time = time;

    /// <summary>0, 1 or 2 for x1, x2 or x3; any other value wraps into that range.</summary>
    public int SpeedStep
    {
        get => speedStep;
        set
        {
            speedStep = ((value % SpeedSteps) + SpeedSteps) % SpeedSteps;
            Apply();
        }
    }

    /// <summary>The chosen speed: 1, 2 or 3.</summary>
    public int Speed => speedStep + 1;

    public bool IsHeld => Array.IndexOf(holds, true) >= 0;

    public bool IsHeldBy(ClockHold hold) => holds[(int)hold];

    /// <summary>The speed button: x1, x2, x3 and round again.</summary>
    public void NextSpeed() => SpeedStep = speedStep + 1;

    public void Hold(ClockHold hold) => Set(hold, true);

    public void Release(ClockHold hold) => Set(hold, false);

    /// <summary>Resume from the pause panel or a closed pop-up: the pause hold goes, the chosen speed comes back.</summary>
    public void Resume() => Release(ClockHold.PausePanel);

    /// <summary>A new match, or the menu: x1 and no holds of the match; a video still on screen keeps its hold.</summary>
    public void Reset()
    {
        speedStep = 0;
        for (int i = 0; i < holds.Length; i++)
            if (i != (int)ClockHold.Video) holds[i] = false;
        Apply();
    }

    private void Set(ClockHold hold, bool on)
    {
        holds[(int)hold] = on;
        Apply();
    }

    private void Apply() => time.timeScale = IsHeld ? 0f : Speed;
}

/// <summary><c>engine.MatchClock</c>: the engine's one match clock.</summary>
public static class MatchClockAccess
{
    extension(GameEngine engine)
    {
        // Read by every seat in every frame: a static lambda, so no closure is made per read.
        public MatchClock MatchClock => engine.Memory.Get(engine.Time, static time => new MatchClock(time));
    }
}
