/*
 * Checks the result screen of a two-seat online match by planting points on tables 0 and 2,
 * running Show as a coroutine and reading the rows. The rows are ordered by points, so the local
 * seat's row moves between the cases, and the two unused rows must stay hidden.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Online;

public class OnlineResultTests
{
    private static GameObject Child(GameObject row, int index) => row.transform.GetChild(index).gameObject;

    [Theory]
    [InlineData(4200, 1300, 1, "992")]  // the other seat wins: our row is the second
    [InlineData(1300, 4200, 0, "1015")] // we win
    public void OnlyTheLocalRowShowsTheNewEloWithItsCaption(int otherPoints, int ourPoints, int ourRow, string elo)
    {
        // The local client is seat 1 (table 2); the other client's seat 0 sits at table 0.
        var f = OnlineSceneFixture.MatchStarted();
        f.Do(() =>
        {
            var g = f.gm!;
            g.Seats.Tables[0].point = otherPoints;
            g.Seats.Tables[2].point = ourPoints;
            g.StartCoroutine(g.Result.Show());
        });
        // Show runs as a coroutine, so engine time has to pass before the rows can be read.
        f.Seconds(1.5f);

        var rows = f.In(() => f.gm!.Result.Rows);
        Assert.True(f.In(() => f.gm!.Result.IsShown));
        for (int p = 0; p < 2; p++)
        {
            bool ours = p == ourRow;
            Assert.True(rows[p].activeSelf);
            Assert.Equal(ours, Child(rows[p], 4).activeSelf); // "YOU"
            Assert.Equal(ours, Child(rows[p], 5).activeSelf);
            Assert.Equal(ours, Child(rows[p], 6).activeSelf);
        }
        // From the fixture's 1000, a loss takes 8 (992) and a win adds 15 (1015).
        Assert.Equal(elo, Child(rows[ourRow], 5).GetComponent<UiText>()!.text);
        Assert.Equal("ELO", Child(rows[ourRow], 6).GetComponent<UiText>()!.text);
        Assert.False(rows[2].activeSelf);
        Assert.False(rows[3].activeSelf);
    }
}
