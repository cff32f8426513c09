/*
 * Checks that a match copes with bad settings in the store. Each test writes a value before the
 * match is created, then reads the store again: an invalid value must have been replaced by its
 * default, not merely ignored, and a valid one kept.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Match;

public class StoredValueTests
{
    /// <summary>
    /// Only 2, 3 and 4 are accepted. The result is checked in three places: the seats made, the
    /// stored number and the HUD rows shown.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(9, 2)]
    [InlineData(-4, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void SeatCountOutOfRangeFallsBackToTwoAndIsRepaired(int stored, int expected)
    {
        var f = MatchFixture.Create(stored);
        Assert.Equal(expected, f.gm.Seats.Count);
        Assert.Equal(expected, f.Store.GetInt("SizeRoom"));
        var rows = f.gm.Hud.SeatRows!.transform;
        Assert.Equal(expected, Enumerable.Range(0, 4).Count(i => rows.GetChild(i).gameObject.activeSelf));
    }

    /// <summary>
    /// Names must match exactly, including case, so the lower-case spelling also falls back to
    /// Vietnam.
    /// </summary>
    [Theory]
    [InlineData("International", "International")]
    [InlineData("Vietnam", "Vietnam")]
    [InlineData("", "Vietnam")]
    [InlineData("international", "Vietnam")]
    [InlineData("'; DROP TABLE", "Vietnam")]
    public void UnknownRuleFallsBackToVietnam(string stored, string expected)
    {
        var f = MatchFixture.Create(2, prepare: s => s.SetString("Rule", stored));
        Assert.Equal(expected, f.Store.GetString("Rule"));
        Assert.Equal(expected == "International", f.gm.settings.isInternational);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void GameModeOutOfRangeFallsBackToBots(int stored, int expected)
    {
        // The fixture stores mode 0 first and this overwrites it, so a 0 read back for 7 or -1
        // comes from the repair.
        var f = MatchFixture.Create(2, prepare: s => s.SetInt("ModeGame", stored));
        Assert.Equal(expected, f.Store.GetInt("ModeGame"));
    }

    [Fact]
    public void ARuleStoredAsAnotherTypeReadsAsMissingAndIsRepaired()
    {
        // Writing a number under the key replaces the fixture's text, so reading it as a string
        // finds no valid rule.
        var f = MatchFixture.Create(3, prepare: s => s.SetInt("Rule", 5));
        Assert.Equal("Vietnam", f.Store.GetString("Rule"));
        // The seat count is untouched: repairing one setting must not reset the others.
        Assert.Equal(3, f.gm.Seats.Count);
    }
}
