using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// How long the match's own pauses and animations last: as designed, or shorter with the player's FAST
/// MOVES setting (the turn intro, the hand-over pause, pawn moves and the turn messages; the die's throw
/// plays out faster too, see <see cref="DieTempo"/>). The players' decision timers (10 s to throw, 15 s
/// to choose) and the rules never change with it. Read
/// from the profile when each pause starts, so the setting also applies to a match in progress.
/// </summary>
public readonly struct MatchPace
{
    /// <summary>Turn intro, before the throw: 1.5 s becomes 0.25 s.</summary>
    public const float FastIntroShare = 0.25f / 1.5f;
    /// <summary>Pause before the turn passes on: 2.5 s becomes 0.3 s.</summary>
    public const float FastHandOverShare = 0.3f / 2.5f;
    /// <summary>Pawn moves and turn messages run in half the time.</summary>
    public const float FastAnimationShare = 0.5f;

    public MatchPace(bool fast) => this.fast = fast;

    public readonly bool fast;

    public static MatchPace Of(GameEngine? engine) => new(engine != null && engine.Profile.FastMoves);

    public float Intro(float seconds) => fast ? seconds * FastIntroShare : seconds;

    public float HandOver(float seconds) => fast ? seconds * FastHandOverShare : seconds;

    public float Animation(float seconds) => fast ? seconds * FastAnimationShare : seconds;
}
