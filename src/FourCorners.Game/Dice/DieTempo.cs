using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// How fast the die's throw plays out. With FAST MOVES an offline throw runs <see cref="FastSteps"/>
/// physics steps in every fixed step, like a film played faster: the die is thrown, flies, bounces and
/// comes to rest as a normal throw would, with the same pushes and the same physics, in a third of the
/// time; the gap between the pushes and the rest needed before a read are the die's physics time, so
/// they pass as much faster. It stays the same fair, physical throw and costs the same solver work. Online the die keeps its normal tempo: both clients watch the one die, whatever each player's
/// setting.
/// </summary>
public readonly struct DieTempo
{
    /// <summary>Physics steps per fixed step of a fast throw.</summary>
    public const int FastSteps = 3;

    public static DieTempo Normal => new(1);

    public DieTempo(int stepsPerFixedStep) => steps = Math.Max(1, stepsPerFixedStep);

    private readonly int steps;

    /// <summary>Physics steps the die's world takes per fixed step while a throw plays out.</summary>
    public int StepsPerFixedStep => Math.Max(1, steps);

    public bool IsNormal => StepsPerFixedStep == 1;

    /// <summary>The tempo of the next throw on <paramref name="engine"/>: fast with FAST MOVES, offline only.</summary>
    public static DieTempo Of(GameEngine? engine) =>
        !OnlineMatch.IsOnline && MatchPace.Of(engine).fast ? new DieTempo(FastSteps) : Normal;

    /// <summary>A span of the throw's physics time in game time.</summary>
    public float GameSeconds(float physicsSeconds) => physicsSeconds / StepsPerFixedStep;

    /// <summary>The physics time that passes for the die in a span of game time.</summary>
    public float PhysicsSeconds(float gameSeconds) => gameSeconds * StepsPerFixedStep;
}
