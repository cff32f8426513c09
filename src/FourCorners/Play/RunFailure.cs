namespace FourCorners.Play;

/// <summary>
/// Why an unattended run ended without what it was started for (no room with the friend's code, no
/// connection to the room server), so that it exits with code 1 instead of reporting success.
/// </summary>
public sealed class RunFailure
{
    /// <summary>The first reason given; null while the run has not failed.</summary>
    public string? Reason { get; private set; }

    public void Fail(string reason) => Reason ??= reason;
}
