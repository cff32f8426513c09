/*
 * Checks when the rating prompt opens and what each answer leaves behind. CountRateGame counts
 * finished matches, and RateGame becomes "OK" once the player has rated or declined for good. Both
 * are written before OpenMenu, because the prompt decides at menu start.
 */
namespace FourCorners.Game.Tests.Frontend;

public class RatingPromptTests
{
    [Theory]
    [InlineData(6, "", true)]
    [InlineData(5, "", false)]
    [InlineData(40, "", true)]
    [InlineData(6, "OK", false)]
    public void The_prompt_opens_at_menu_start_after_six_finished_matches_unless_declined(int count, string rated, bool opens)
    {
        var rig = new MenuRig();
        rig.Store.SetInt("CountRateGame", count);
        rig.Store.SetString("RateGame", rated);
        rig.OpenMenu();
        Assert.Equal(opens, rig.Menu!.Rating.panelRateGame!.activeSelf);
        // Opening the prompt uses up the count, so six more matches are needed before the next
        // one. When it stays closed the count is kept, as with 5 or with 6 and "OK".
        Assert.Equal(opens ? 0 : count, rig.Store.GetInt("CountRateGame"));
    }

    [Fact]
    public void Later_brings_it_back_after_six_more_matches_never_and_rate_stop_it()
    {
        var rig = new MenuRig();
        rig.Store.SetInt("CountRateGame", 6);
        rig.OpenMenu();
        rig.Menu!.Rating.LaterRateGame();
        Assert.False(rig.Menu.Rating.panelRateGame!.activeSelf);
        Assert.Equal("", rig.Store.GetString("RateGame"));

        var again = new MenuRig(rig.Store);
        // Both rigs share one store, so this write is what the second menu reads.
        rig.Store.SetInt("CountRateGame", 6);
        again.OpenMenu();
        Assert.True(again.Menu!.Rating.panelRateGame!.activeSelf);
        Assert.True(again.Press(again.Button("ButtonRateGame")));
        Assert.Equal("OK", again.Store.GetString("RateGame"));
        Assert.Equal(new[] { FrontendConfig.RateGameLink }, again.Urls.Opened);
        Assert.False(again.Menu.Rating.panelRateGame.activeSelf);

        var never = new MenuRig();
        never.Store.SetInt("CountRateGame", 7);
        never.OpenMenu();
        never.Menu!.Rating.NeverRateGame();
        Assert.Equal("OK", never.Store.GetString("RateGame"));
        Assert.Empty(never.Urls.Opened);
    }

    [Fact]
    public void A_rating_link_that_is_not_a_web_link_is_refused()
    {
        var engine = new FourCorners.Engine.GameEngine();
        // With LaunchPrograms off, the accepted link can be tested without starting a browser.
        var opener = new FourCorners.Engine.DesktopUrlOpener(engine.Log) { LaunchPrograms = false };
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.True(opener.Open(FrontendConfig.RateGameLink));
    }
}
