using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Online;

public class OnlineVanishTests
{
    [Fact]
    public void WhenTheOpponentVanishesTheOtherIsPaidAsWinnerWithinTwoSecondsOfTheServerNoticing()
    {
        // Server and clients on one simulated clock: the server's time-out, its seat hold and the payment are
        // all measured in the same seconds, whatever the machine's load.
        using var net = new SimulatedNetwork(o => { o.DisconnectTimeoutMs = 1000; o.SeatHoldSeconds = 1; });
        using var a = net.Game(31, skin: 1);
        Assert.True(net.Run(() => a.manager!.seatsSetUp == 1, 20, a));
        var b = net.Game(32, skin: 2);
        try
        {
            Assert.True(net.Run(() => a.gm!.statusGame == StatusGame.Playing && b.gm!.statusGame == StatusGame.Playing && a.gm.Turns.TurnNumber >= 3, 600, a, b),
                "the match did not get going: " + a.Turn());

            // B stops dead: no more frames, no goodbye. Only the server's timeout notices, and it keeps B's
            // seat for SeatHoldSeconds (one second here) before it gives it up.
            Assert.Equal(2, a.client.CurrentRoom!.PlayerCount);
            double stopped = net.Seconds;
            Assert.True(net.Run(() => a.client.CurrentRoom.PlayerCount == 1, 10, a), "the server did not notice");
            // The time-out (1 s) and the seat hold (1 s), each noticed within the server's quarter-second sweep.
            Assert.InRange(net.Seconds - stopped, 1.9, 3.0);
            double noticed = net.Seconds;
            int goldBefore = a.engine.Store.GetInt("Gold");
            Assert.True(net.Run(() => a.engine.Store.GetInt("Gold") > goldBefore, 5, a), "the match did not end: " + a.Turn());
            double paidAfter = net.Seconds - noticed;
            Assert.True(paidAfter <= 2, $"paid {paidAfter:0.00} s after the server noticed");

            Assert.Equal(StatusGame.End, a.gm!.statusGame);
            Assert.Equal(goldBefore + 500, a.engine.Store.GetInt("Gold"));
            Assert.Equal(1015, a.engine.Store.GetInt("Elo"));
            Assert.Equal(1, a.engine.Store.GetInt("Number1st"));
            Assert.True(a.gm.Result.Screen!.activeSelf);
            Assert.Equal(0, a.gm.Result.LocalPlacing);

            // An unattended run (headless with the automatic player) quits once the result has been shown.
            OnlineAutoExit.InstallPersistent(a.engine);
            Assert.True(net.Run(() => a.engine.QuitRequested, 5, a), "the unattended run did not quit");
            Assert.Equal(1015, a.engine.Store.GetInt("Elo")); // quitting after the result costs nothing
        }
        finally
        {
            b.Dispose();
        }
    }
}
