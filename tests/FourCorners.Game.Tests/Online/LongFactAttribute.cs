namespace FourCorners.Game.Tests.Online;

/// <summary>
/// A test that runs only when FOURCORNERS_LONG_TESTS=1: it takes minutes of wall time, and it still ends
/// with the two clients' scores apart now and then (a known, not yet found drift between the clients).
/// </summary>
public sealed class LongFactAttribute : FactAttribute
{
    public LongFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("FOURCORNERS_LONG_TESTS") != "1")
            Skip = "Long test: set FOURCORNERS_LONG_TESTS=1 to run it (about six minutes).";
    }
}
