namespace FourCorners.Game.Tests.Core;

/// <summary>What both ladders share (the rule-specific rungs are in <see cref="InternationalBotTests"/> and <see cref="VietnamBotTests"/>).</summary>
public class BotLadderTests
{
    public static TheoryData<string, int> RulesAndValues()
    {
        var rows = new TheoryData<string, int>();
        foreach (var rule in new[] { "International", "Vietnam" })
            for (int v = 1; v <= 6; v++) rows.Add(rule, v);
        return rows;
    }

    /// <summary>With every pawn at home only a 1 or a 6 does anything: it launches; any other value gives the throw up.</summary>
    [Theory]
    [MemberData(nameof(RulesAndValues))]
    public void NoPawnOut_LaunchesOnlyWithOneOrSix(string rule, int v) =>
        CoreBoard.CheckBot(rule, 0, v, "", v == 1 || v == 6 ? "launch" : "giveup", "");

    /// <summary>Other seats' pawns on the ring do not count as the bot's pawns out.</summary>
    [Theory]
    [InlineData("International", 4, "2.0@3")]
    [InlineData("International", 5, "1.0@5 2.0:30")]
    [InlineData("Vietnam", 4, "2.0@3")]
    [InlineData("Vietnam", 5, "1.0@5 2.0:30")]
    public void NoPawnOut_OtherSeatsPawnsDoNotCount(string rule, int v, string board) => CoreBoard.CheckBot(rule, 0, v, board, "giveup", "");
}
