/*
 * Checks what happens once a match's status becomes End: seats are ranked by points, the result
 * screen is filled, coins and placing counters go to the store, and one end line is recorded. Most
 * tests build a match with fixed points, wait for play, set the status by hand and let the
 * sequence run for a second or more. Seat 0 is the local player throughout, and only its placing
 * affects the stored profile. Ranking, the score board and the coin table are also tested
 * directly, without the end sequence.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Match;

public class EndOfMatchTests
{
    /// <summary>
    /// In the first row seat 0 has 300 points behind 900 and 500, so it is third: 250 coins,
    /// Number3rd grows and row index 2 is marked. Last of four earns 100 coins and no counter,
    /// while last of two or three still counts as second or third.
    /// </summary>
    public static IEnumerable<object?[]> Payouts => new List<object?[]>
    {
        // seats, mode, points by seat, coins, counter that grows, row marked as the local player's (-1: none)
        new object[] { 4, 0, new[] { 300, 900, 100, 500 }, 250, "Number3rd", 2 },
        new object[] { 4, 0, new[] { 4000, 900, 100, 500 }, 1000, "Number1st", 0 },
        new object?[] { 4, 0, new[] { 10, 900, 100, 500 }, 100, null, 3 },
        new object[] { 2, 0, new[] { 100, 4000 }, 100, "Number2nd", 1 },
        new object[] { 3, 0, new[] { 50, 4000, 60 }, 100, "Number3rd", 2 },
        // Between friends the coins are paid whatever the placing, and no placing is the profile's.
        new object?[] { 3, 1, new[] { 50, 4000, 60 }, 400, null, -1 },
        new object?[] { 2, 1, new[] { 50, 4000 }, 200, null, -1 },
        new object?[] { 4, 1, new[] { 1, 2, 3, 4000 }, 600, null, -1 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void ResultScreenRanksSeatsAndPaysTheLocalPlayer(int seats, int mode, int[] points, int coins, string counter, int localRow)
    {
        var f = MatchFixture.Create(seats, mode, points, s => s.SetInt("Gold", 15000));
        f.UntilPlaying();
        // As when a bot's turn was on: its name and "IS PLAYING" at the foot of the column.
        f.gm.Hud.ShowStatusPanel();
        // The status is the trigger: the match's own frames notice it and run the end sequence
        // during the wait below.
        f.gm.statusGame = StatusGame.End;
        f.Seconds(1.2f);

        Assert.True(f.gm.Result.Screen!.activeSelf);
        Assert.False(f.gm.Hud.StatusPanel!.activeSelf, "nobody is playing once the result shows");
        Assert.False(f.gm.Hud.RollPanel!.activeSelf);
        Assert.Equal(15000 + coins, f.Store.GetInt("Gold"));
        Assert.Equal(coins.ToString(), f.gm.Result.CoinsText!.text);
        // Each counter is checked, not just the expected one. A null counter equals no key, so all
        // three must then stay at 0.
        foreach (var key in new[] { "Number1st", "Number2nd", "Number3rd" })
            Assert.Equal(key == counter ? 1 : 0, f.Store.GetInt(key));
        Assert.Equal(1, f.Store.GetInt("CountRateGame"));

        // Maps placing to seat: points 300, 900, 100, 500 give seats 1, 3, 0, 2. The match's own
        // ranking is not used, so the two are checked against each other.
        var bySeat = Enumerable.Range(0, seats).OrderByDescending(s => points[s]).ToList();
        for (int p = 0; p < 4; p++)
        {
            var row = f.gm.Result.Rows[p];
            Assert.Equal(p < seats, row.activeSelf);
            // Rows past the seat count are only checked for being hidden, as bySeat has no entry
            // for them.
            if (p >= seats) continue;
            // Between friends every seat is "PLAYER n"; against bots the unnamed person too, and each bot has its skin's name.
            int seat = bySeat[p];
            // The seat + 3 repeats how the fixture hands out skins, so the bot at seat 1 is
            // expected under the name of skin 4. Change both together.
            string name = mode == 1 || seat == 0 ? $"PLAYER {seat + 1}" : PawnLooks.Design(seat + 3).name.ToUpperInvariant();
            Assert.Equal(name, MatchFixture.Child(row, 3).GetComponent<UiText>()!.text);
            Assert.Equal(p == localRow, MatchFixture.Child(row, 4).activeSelf);
            Assert.False(MatchFixture.Child(row, 5).activeSelf);
            Assert.False(MatchFixture.Child(row, 6).activeSelf);
            // The background follows the seat and not the placing, so a player keeps their own one
            // wherever they finish.
            Assert.Same(f.gm.Result.SeatBackgrounds[bySeat[p]], MatchFixture.Child(row, 2).GetComponent<UiImage>()!.sprite);
        }
        // The first line holds the match coins. The second belongs to the coin bonus and stays
        // hidden until that is granted.
        var lines = f.gm.Result.Screen.transform.GetChild(5).GetChild(1);
        Assert.True(lines.GetChild(0).gameObject.activeSelf);
        Assert.False(lines.GetChild(1).gameObject.activeSelf);
    }

    [Fact]
    public void TheEndSequenceRunsOnceAndIsRecordedOnce()
    {
        var f = MatchFixture.Create(2, 0, new[] { 1060, 1075 }, s => s.SetInt("Gold", 0));
        f.UntilPlaying();
        f.gm.statusGame = StatusGame.End;
        // Far longer than the sequence needs, so a second run would show up as 200 coins, a
        // counter at 2 or another end line.
        f.Seconds(5f);
        Assert.Equal(100, f.Store.GetInt("Gold"));
        Assert.Equal(1, f.Store.GetInt("Number2nd"));
        Assert.Equal(1, f.Store.GetInt("CountRateGame"));
        var ends = f.record.Where(l => l.Contains("\"type\":\"end\"")).ToList();
        Assert.Single(ends);
        // Ranking lists seat numbers from best to worst: seat 1 with 1075 comes before seat 0 with
        // 1060. Only the start of the line is compared, so later fields are left open.
        Assert.StartsWith("{\"type\":\"end\",\"match\":1,\"points\":[1060,1075],\"ranking\":[1,0],\"turns\":1,", ends[0]);
    }

    /// <summary>
    /// Two seats sit at opposite corners, 0 and 2, while three or four fill the corners in order.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1060, 1075 }, new[] { 0, 2 })]
    [InlineData(3, new[] { 5, 0, 1012 }, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 1, 2, 3, 4 }, new[] { 0, 1, 2, 3 })]
    public void TheScoresAreACoreBoardOfTheSeatsAtTheirCorners(int seats, int[] points, int[] corners)
    {
        var f = MatchFixture.Create(seats, 1, points);
        // Goals are given to the last seat only, so reading them back shows that they stay with
        // their seat.
        f.tables[seats - 1].countGoal = 2;
        var scores = f.gm.Turns.Scores();
        Assert.Equal(seats, scores.SeatCount);
        Assert.Equal(corners, Enumerable.Range(0, seats).Select(scores.Corner));
        Assert.Equal(points, Enumerable.Range(0, seats).Select(scores.Points));
        Assert.Equal(2, scores.Goals(seats - 1));
    }

    [Fact]
    public void EqualScoresKeepTheCollectionOrder()
    {
        // Seats 1 and 2 tie at 700 and keep their order, then seat 0 follows with 500.
        var f = MatchFixture.Create(3, 1, new[] { 500, 700, 700 });
        Assert.Equal(new[] { 1, 2, 0 }, f.gm.Turns.RankSeats().Select(c => c.seatNumber));
    }

    [Fact]
    public void TheCoinBonusIsPaidOnceAndTheButtonStopsReacting()
    {
        var f = MatchFixture.Create(4, 0, new[] { 9000, 1, 2, 3 }, s => s.SetInt("Gold", 0));
        f.UntilPlaying();
        f.gm.statusGame = StatusGame.End;
        f.Seconds(1.2f);
        Assert.Equal(1000, f.Store.GetInt("Gold"));

        // No video is ready: the button is off and says why; a press does nothing.
        Assert.False(f.engine.Ui.Press(f.gm.Result.DoubleCoinsButton!));
        Assert.NotEqual("", f.gm.Result.DoubleCoinsButton!.GetComponent<CheckButtonAd>()!.reasonText!.text);
        // The refused press must not leave a grant pending, or the next video watched would pay
        // these coins.
        Assert.NotEqual(RewardedVideoGrant.MatchCoinsAgain, f.engine.Session.NextVideoGrant);
        Assert.Equal(1000, f.Store.GetInt("Gold"));

        f.gm.Result.GrantCoinBonus();
        // The second grant must pay nothing: 1000 for the win plus one bonus of 1000 makes 2000,
        // not 3000.
        f.gm.Result.GrantCoinBonus();
        Assert.Equal(2000, f.Store.GetInt("Gold"));
        Assert.Equal("1000", f.gm.Result.BonusCoinsText!.text);
        Assert.True(f.gm.Result.Screen!.transform.GetChild(5).GetChild(1).GetChild(1).gameObject.activeSelf);
        Assert.False(f.engine.Ui.Press(f.gm.Result.DoubleCoinsButton));
    }

    /// <summary>
    /// Position counts from 0, so 2 seats at position 0 is a win. The last place earns 100 at each
    /// table size listed, and a position past the seats or an unknown table size earns 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 250)]
    [InlineData(2, 1, 100)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 2, 100)]
    [InlineData(4, 3, 100)]
    [InlineData(5, 0, 0)]
    public void CoinsAgainstBotsTable(int seats, int position, int coins) =>
        Assert.Equal(coins, ResultScreen.CoinsAgainstBots(seats, position));
}
