namespace FourCorners.Game;

/// <summary>The outcome of one simulated match.</summary>
public sealed class MatchResult
{
    public int match;
    public bool finished;
    /// <summary>Why the match did not finish (game time bound, or a failure), empty otherwise.</summary>
    public string problem = "";
    public int[] pointsBySeat = Array.Empty<int>();
    public int[] ranking = Array.Empty<int>();
    public int turns;
    /// <summary>The match clock (game time of play).</summary>
    public float matchSeconds;
    /// <summary>All game time the engine ran, intro and result screen included.</summary>
    public float engineSeconds;
    /// <summary>Game seconds by seat kind and phase, when asked for.</summary>
    public Dictionary<string, double>? phaseSeconds;
    /// <summary>The match's record lines, in the order they happened.</summary>
    /// <summary>The match's record lines; null once the runner has written them out.</summary>
    public List<string>? lines = new();

    public int winner => ranking.Length > 0 ? ranking[0] : -1;
}
