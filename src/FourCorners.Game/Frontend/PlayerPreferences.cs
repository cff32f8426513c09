#nullable enable
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The player's comfort settings kept in the profile: whether what costs is confirmed first, whether
/// pawns move fast, and whether the how-to-play guide has been offered. Flags are stored so that a
/// fresh profile (every key empty) asks before spending, moves at normal pace and offers the guide.
/// </summary>
public sealed class PlayerPreferences
{
    public const string SkipConfirmationsKey = "SkipConfirmations";
    public const string FastMovesKey = "FastMoves";
    public const string GuideOfferedKey = "GuideOffered";

    private readonly IKeyValueStore store;

    public PlayerPreferences(IKeyValueStore store) => this.store = store;

    public static PlayerPreferences Of(GameEngine engine) => new(engine.Store);

    /// <summary>Purchases and leaving a match in play ask once before they happen.</summary>
    public bool AskBeforeSpending
    {
        get => !store.IsOk(SkipConfirmationsKey);
        set => store.SetFlag(SkipConfirmationsKey, !value);
    }

    /// <summary>Shorter animations and pauses between turns; the decision timers stay as they are.</summary>
    public bool FastMoves
    {
        get => store.IsOk(FastMovesKey);
        set => store.SetFlag(FastMovesKey, value);
    }

    /// <summary>The guide has been shown once before a first match (or opened from the menu).</summary>
    public bool GuideOffered
    {
        get => store.IsOk(GuideOfferedKey);
        set => store.SetFlag(GuideOfferedKey, value);
    }
}
