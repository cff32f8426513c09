using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The menu choices a match reads from the profile ("SizeRoom", "Rule", "ModeGame"). A value the menu
/// could never have written (a seat count of 0 or 9, an unknown rule or mode) would index past the four
/// tables or leave no seat to play, so it is put back to its first-run value in the profile before any
/// part of the match reads it.
/// </summary>
public readonly struct MatchSettings
{
    public const int FirstRunSizeRoom = Profile.FirstRunSeats;
    public const string FirstRunRule = Profile.FirstRunRule;
    public const int FirstRunModeGame = Profile.FirstRunMode;

    public MatchSettings(int sizeRoom, string rule, int modeGame)
    {
        this.sizeRoom = sizeRoom;
        this.rule = rule;
        this.modeGame = modeGame;
    }

    public readonly int sizeRoom;
    public readonly string rule;
    public readonly int modeGame;

    public bool isInternational => rule == Profile.InternationalRule;

    public static bool IsValidSizeRoom(int v) => v >= 2 && v <= 4;
    public static bool IsValidRule(string v) => v == Profile.VietnamRule || v == Profile.InternationalRule;
    public static bool IsValidModeGame(int v) => v >= Profile.ModeBots && v <= Profile.ModeOnline;

    /// <summary>Reads the three choices, repairing in the profile any value out of range.</summary>
    public static MatchSettings ReadAndRepair(Profile profile, EngineLog log)
    {
        int size = profile.Seats;
        if (!IsValidSizeRoom(size))
        {
            log?.Warning($"Stored seat count {size} is out of range; using {FirstRunSizeRoom}.");
            profile.Seats = FirstRunSizeRoom;
            size = FirstRunSizeRoom;
        }
        string rule = profile.Rule;
        if (!IsValidRule(rule))
        {
            log?.Warning($"Stored rule '{rule}' is unknown; using {FirstRunRule}.");
            profile.Rule = FirstRunRule;
            rule = FirstRunRule;
        }
        int mode = profile.Mode;
        if (!IsValidModeGame(mode))
        {
            log?.Warning($"Stored game mode {mode} is out of range; using {FirstRunModeGame}.");
            profile.Mode = FirstRunModeGame;
            mode = FirstRunModeGame;
        }
        return new MatchSettings(size, rule, mode);
    }
}
