using FourCorners.Engine;

namespace FourCorners.Net;

/// <summary>
/// Stopwatch ticks since it was made, read from a clock's monotonic timestamp: the wall clock in play,
/// a simulated one when a test steps the server and its clients on one clock.
/// </summary>
internal sealed class ElapsedClock
{
    private readonly ISystemClock source;
    private readonly long start;

    public ElapsedClock(ISystemClock source)
    {
        this.source = source;
        start = source.Timestamp;
    }

    public ISystemClock Source => source;
    public long ElapsedTicks => source.Timestamp - start;

    /// <summary>
    /// Readies a new connection for this clock. The library times its resends on the wall clock: the fixed
    /// part of the delay (25 ms) would cost seconds of simulated time when a test frames far faster than
    /// real time, so on a simulated clock only the part that scales with the measured round trip is kept.
    /// </summary>
    public void Prepare(LiteNetLib.LiteNetPeer peer)
    {
        if (source is not SystemClock) peer.ResendFixedDelay = 0;
    }
}
