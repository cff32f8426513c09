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
}
