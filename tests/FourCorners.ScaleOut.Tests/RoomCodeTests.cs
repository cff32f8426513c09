/*
 * Pins down the room code format from both sides: what RoomCode.Generate may produce, and how
 * RoomCode.Normalise turns typed text into that form or refuses it with a reason. IsCanonical is
 * the strict check that accepts only the finished form.
 */
using FourCorners.Engine.Network;
using FourCorners.Net.Protocol;

namespace FourCorners.ScaleOut.Tests;

public class RoomCodeTests
{
    [Fact]
    public void Generated_codes_have_six_characters_without_look_alikes_and_spread_over_the_alphabet()
    {
        var seen = new HashSet<char>();
        var codes = new HashSet<string>();
        for (int i = 0; i < 2000; i++)
        {
            var code = RoomCode.Generate();
            Assert.Equal(6, code.Length);
            Assert.True(RoomCode.IsCanonical(code));
            foreach (var c in code) seen.Add(c);
            codes.Add(code);
        }
        foreach (var lookAlike in "0O1IL5S2Z8B") Assert.DoesNotContain(lookAlike, seen);
        // 2000 codes give 12000 characters, enough for each letter of the alphabet to turn up.
        Assert.Equal(RoomCode.Alphabet.Length, seen.Count);
        // Codes are random, so a few repeats are tolerated: at most nine in 2000.
        Assert.True(codes.Count > 1990, $"{codes.Count} distinct codes of 2000");
    }

    [Theory]
    [InlineData("ACD347", "ACD347")]
    [InlineData("acd347", "ACD347")]
    [InlineData(" acd 347 ", "ACD347")]
    [InlineData("ACD-347", "ACD347")]
    [InlineData("a c d 3 4 7", "ACD347")]
    public void Typed_codes_are_normalised(string typed, string expected)
    {
        Assert.Equal(expected, RoomCode.Normalise(typed, out var problem));
        Assert.Equal("", problem);
    }

    [Theory]
    [InlineData("", "6 characters")]
    [InlineData("ACD34", "6 characters")]
    [InlineData("ACD3477", "6 characters")]
    [InlineData("ACD30O", "'0' is not")]
    [InlineData("ACDI47", "'I' is not")]
    [InlineData("ACD\u00004X", "'?' is not")]
    [InlineData("ÄCD347", "'Ä' is not")]
    public void Bad_codes_are_refused_with_a_reason(string typed, string reasonPart)
    {
        // A refusal is a null result plus a reason; for a bad character the reason quotes the
        // first one, '0' in "ACD30O".
        Assert.Null(RoomCode.Normalise(typed, out var problem));
        Assert.Contains(reasonPart, problem);
    }

    [Fact]
    public void Null_or_very_long_input_is_refused()
    {
        Assert.Null(RoomCode.Normalise(null, out _));
        // Only spaces surround a valid code here, so it is the length that gets it refused.
        Assert.Null(RoomCode.Normalise(new string(' ', 1000) + "ACD347", out var p));
        Assert.NotEqual("", p);
        Assert.False(RoomCode.IsCanonical("acd347"));
    }
}
