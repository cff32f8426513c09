using Xunit.Abstractions;

namespace FourCorners.Game.Tests.Online;

/// <summary>
/// The whole match through a lossy relay: 10 % of the datagrams dropped each way and 50 ms added each way,
/// on the simulated clock. (The network library times its resends on the wall clock; framed much faster
/// than real time, a lost datagram is resent after more simulated time than at play speed: a harsher link
/// than the one named.)
/// </summary>
public class OnlineMatchWithLossTests : OnlineMatchTestsBase
{
    public OnlineMatchWithLossTests(ITestOutputHelper output) : base(output) { }

    [Fact]
    public void TenPercentLossAndFiftyMillisecondsEachWayStillEndsWithAgreeingBoards() =>
        PlayWholeMatch(seed: 21, lossPercent: 10, latencyEachWayMs: 50);
}
