using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Online;

public class OnlineVanishTests
{
    [Fact]
    public void WhenTheOpponentVanishesTheOtherIsPaidAsWinnerWithinTwoSecondsOfTheServerNoticing()
    {
        const int factor = 20;
        using var server = OnlineHarness.StartServer(o => { o.MessagesPerSecond *= factor; o.MessageBurst *= factor; o.DisconnectTimeoutMs = 1000; o.SeatHoldSeconds = 1; });
        using var a = new OnlineGame(server.Port, 31, skin: 1, clockFactor: factor);
        Assert.True(OnlineHarness.Run(() => a.manager!.countPlayer == 1, 20, factor, a));
        var b = new OnlineGame(server.Port, 32, skin: 2, clockFactor: factor);
        try
        {
            Assert.True(OnlineHarness.Run(() => a.gm!.statusGame == StatusGame.Playing && b.gm!.statusGame == StatusGame.Playing && a.gm.countTurn >= 3, 60, factor, a, b),
                "the match did not get going: " + a.Turn());

            // B stops dead: no more frames, no goodbye. Only the server's timeout notices, and it keeps B's
            // seat for SeatHoldSeconds (one second here) before it gives it up.
            Assert.Equal(2, a.client.CurrentRoom!.PlayerCount);
            Assert.True(OnlineHarness.Run(() => a.client.CurrentRoom.PlayerCount == 1, 10, factor, a), "the server did not notice");
            float noticed = a.engine.Time.unscaledTime;
            int goldBefore = a.engine.Store.GetInt("Gold");
            Assert.True(OnlineHarness.Run(() => a.engine.Store.GetInt("Gold") > goldBefore, 5, factor, a), "the match did not end: " + a.Turn());
            float paidAfter = a.engine.Time.unscaledTime - noticed;
            Assert.True(paidAfter <= 2f, $"paid {paidAfter:0.00} s after the server noticed");

            Assert.Equal(StatusGame.End, a.gm!.statusGame);
            Assert.Equal(goldBefore + 500, a.engine.Store.GetInt("Gold"));
            Assert.Equal(1015, a.engine.Store.GetInt("Elo"));
            Assert.Equal(1, a.engine.Store.GetInt("Number1st"));
            Assert.True(a.gm.resultUI!.activeSelf);
            Assert.Equal(0, a.gm.yourPosition);

            // An unattended run (headless with the automatic player) quits once the result has been shown.
            OnlineAutoExit.InstallPersistent(a.engine);
            Assert.True(OnlineHarness.Run(() => a.engine.QuitRequested, 5, factor, a), "the unattended run did not quit");
            Assert.Equal(1015, a.engine.Store.GetInt("Elo")); // quitting after the result costs nothing
        }
        finally
        {
            b.Dispose();
        }
    }
}
