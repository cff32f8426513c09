namespace FourCorners;

/// <summary>A wrong command-line flag or value: reported in one clear line, exit code 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
