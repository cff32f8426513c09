namespace FourCorners.Engine;

/// <summary>
/// Where the player's profile lives: a directory given on the command line, else the desktop
/// convention ($XDG_DATA_HOME/fourcorners, else ~/.local/share/fourcorners).
/// </summary>
public static class ProfileLocation
{
    public const string GameFolder = "fourcorners";
    public const string FileName = "profile.db";

    /// <summary>The directory to use: <paramref name="overrideDirectory"/> when given, else the default.</summary>
    public static string Resolve(string? overrideDirectory = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory)) return Path.GetFullPath(overrideDirectory);
        return DefaultDirectory(environment);
    }

    /// <summary>
    /// $XDG_DATA_HOME/fourcorners when the variable holds an absolute path (relative ones are ignored,
    /// as the convention asks), else $HOME/.local/share/fourcorners.
    /// </summary>
    public static string DefaultDirectory(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, GameFolder);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", GameFolder);
    }

    /// <summary>The store file inside a profile directory.</summary>
    public static string StoreFile(string directory) => Path.Combine(directory, FileName);
}
