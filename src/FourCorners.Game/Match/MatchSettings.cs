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
    public const int FirstRunSizeRoom = 2;
    public const string FirstRunRule = "Vietnam";
    public const int FirstRunModeGame = 0;

    public MatchSettings(int sizeRoom, string rule, int modeGame)
    {
        this.sizeRoom = sizeRoom;
        this.rule = rule;
        this.modeGame = modeGame;
    }

    public readonly int sizeRoom;
    public readonly string rule;
    public readonly int modeGame;

    public bool isInternational => rule == "International";

    public static bool IsValidSizeRoom(int v) => v >= 2 && v <= 4;
    public static bool IsValidRule(string v) => v == "Vietnam" || v == "International";
    public static bool IsValidModeGame(int v) => v >= 0 && v <= 2;

    /// <summary>Reads the three choices, repairing in the profile any value out of range.</summary>
    public static MatchSettings ReadAndRepair(IKeyValueStore store, EngineLog log)
    {
        int size = store.GetInt("SizeRoom");
        if (!IsValidSizeRoom(size))
        {
            log?.Warning($"Stored seat count {size} is out of range; using {FirstRunSizeRoom}.");
            store.SetInt("SizeRoom", FirstRunSizeRoom);
            size = FirstRunSizeRoom;
        }
        string rule = store.GetString("Rule");
        if (!IsValidRule(rule))
        {
            log?.Warning($"Stored rule '{rule}' is unknown; using {FirstRunRule}.");
            store.SetString("Rule", FirstRunRule);
            rule = FirstRunRule;
        }
        int mode = store.GetInt("ModeGame");
        if (!IsValidModeGame(mode))
        {
            log?.Warning($"Stored game mode {mode} is out of range; using {FirstRunModeGame}.");
            store.SetInt("ModeGame", FirstRunModeGame);
            mode = FirstRunModeGame;
        }
        return new MatchSettings(size, rule, mode);
    }
}
