namespace FourCorners.Game;

/// <summary>What a simulation run plays: how many matches, which seats, rule and opponents, and how.</summary>
public sealed class SimulationOptions
{
    public int matches = 1;
    public int seats = 4;
    /// <summary>"Vietnam" or "International".</summary>
    public string rule = "Vietnam";
    /// <summary>"friends": every seat played through the screen; "bots": seat 0 through the screen, the others bots.</summary>
    public string mode = "friends";
    public long seed = 1;
    /// <summary>Matches played at once, each on its own engine and thread.</summary>
    public int parallel = Environment.ProcessorCount;
    /// <summary>Chance that the automatic player leaves a throw or a choice alone.</summary>
    public float idle = 0.05f;
    /// <summary>A match not over after this much game time is stopped and counted unfinished.</summary>
    public float maxGameSeconds = 12f * 3600f;
    /// <summary>Real seconds per simulated frame (60 frames per second).</summary>
    public float frameSeconds = 1f / 60f;
    /// <summary>Presses of the speed button when play begins (0, 1 or 2).</summary>
    public int speedPresses;
    /// <summary>The FAST MOVES setting of the player's profile: shorter animations and pauses.</summary>
    public bool fastMoves;
    /// <summary>Measure where each match's time goes (<see cref="MatchPhaseClock"/>).</summary>
    public bool phases;

    public bool isBots => mode == "bots";
}
