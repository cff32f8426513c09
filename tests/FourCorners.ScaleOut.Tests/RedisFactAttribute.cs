namespace FourCorners.ScaleOut.Tests;

/// <summary>A test that needs a real redis-server binary: skipped, saying why, when it is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (!RedisInstalled) Skip = "redis-server is not installed (apt-get install redis-server)";
    }

    internal static bool RedisInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Any(d => File.Exists(Path.Combine(d, "redis-server")));
}

/// <summary>The table form of <see cref="RedisFactAttribute"/>.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (!RedisFactAttribute.RedisInstalled) Skip = "redis-server is not installed (apt-get install redis-server)";
    }
}
