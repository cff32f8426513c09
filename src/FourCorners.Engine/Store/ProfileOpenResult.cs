namespace FourCorners.Engine;

/// <summary>What opening the profile gave: the store to use and anything the player should be told.</summary>
public sealed class ProfileOpenResult
{
    public ProfileOpenResult(IKeyValueStore store, string directory, string filePath, bool persistent, string? notice, string? movedAsidePath,
        ProfileHealth? health = null)
    {
        Health = health ?? new ProfileHealth(notice, persistent);
        Store = store;
        Directory = directory;
        FilePath = filePath;
        IsPersistent = persistent;
        Notice = notice;
        MovedAsidePath = movedAsidePath;
    }

    /// <summary>The store: the SQLite file, or a store in memory when the profile could not be opened for writing.</summary>
    public IKeyValueStore Store { get; }
    public string Directory { get; }
    public string FilePath { get; }

    /// <summary>False when writes this session will not survive the process.</summary>
    public bool IsPersistent { get; }

    /// <summary>One line for the screen (a profile set aside, or not saved this session); null when all is well.</summary>
    public string? Notice { get; }

    /// <summary>Whether saving works; carries the notice and any later failure of a save to the game.</summary>
    public ProfileHealth Health { get; }

    /// <summary>True when the profile was read from a directory that cannot be written.</summary>
    public bool IsReadOnly { get; init; }

    /// <summary>Where an unreadable profile file was moved, when one was.</summary>
    public string? MovedAsidePath { get; }
}
