using Microsoft.Data.Sqlite;

namespace FourCorners.Engine;

/// <summary>
/// Opens the profile store in a directory. A file that is not a readable store of ours (truncated,
/// garbage, another program's database, a newer schema) is never written to: it is moved aside under a
/// timestamped name and a fresh profile starts. When the directory or file cannot be written, the game
/// runs on a store in memory (seeded from the file when it can be read) and the player is told.
/// </summary>
public static class ProfileStore
{
    /// <summary>"FCPR" in the file header: marks the file as a Four Corners profile.</summary>
    public const int ApplicationId = 0x46435052;
    public const int SchemaVersion = 1;
    public const int BusyTimeoutMilliseconds = 5000;
    /// <summary>WAL pages after which a commit folds the WAL back into the file.</summary>
    public const int WalCheckpointPages = 4;

    public const string NoticeMovedAside = "Your saved profile could not be read; it was set aside and a fresh profile was started.";
    public const string NoticeNotSaved = "Your profile cannot be saved in {0}; progress this session will not be kept.";

    // SQLite result codes that mean "this file is not a sound database".
    private const int SqliteCorrupt = 11, SqliteFormat = 24, SqliteNotADb = 26;

    private enum FileState { Fresh, Good, Unreadable }

    /// <summary>Opens the profile in <paramref name="directory"/> (see <see cref="ProfileLocation.Resolve"/>).</summary>
    public static ProfileOpenResult Open(string directory, EngineLog? log = null, Func<DateTime>? utcNow = null)
    {
        utcNow ??= () => DateTime.UtcNow;
        directory = Path.GetFullPath(directory);
        var file = ProfileLocation.StoreFile(directory);
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return InMemory(directory, file, log, $"cannot create the profile directory {directory}: {e.Message}", null);
        }

        FileStream openLock;
        try
        {
            openLock = AcquireOpenLock(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A directory we may read but not write (read-only disk or mount): show the saved profile.
            return OpenReadOnly(directory, file, log, e.Message)
                ?? InMemory(directory, file, log, $"cannot write in the profile directory {directory}: {e.Message}", null);
        }

        // Only one process at a time checks, sets aside or creates the file; using it needs no such lock.
        using (openLock)
        {
            string? movedAside = null;
            for (int attempt = 0; attempt < 3; attempt++)
            {
                SqliteConnection? connection = null;
                try
                {
                    connection = Connect(file);
                    var (state, reason) = Inspect(file, connection);
                    if (state == FileState.Unreadable)
                    {
                        connection.Dispose();
                        connection = null;
                        movedAside = MoveAside(file, utcNow());
                        Tell(log, LogLevel.Warning, $"The profile {file} is not a readable store ({reason}); it was moved to {movedAside} and a fresh profile was started.");
                        continue;
                    }
                    try
                    {
                        Prepare(connection, log);
                    }
                    catch (SqliteException e) when (state == FileState.Good)
                    {
                        // Readable but not writable (read-only file or disk): keep the player's values for this session.
                        var copy = new InMemoryKeyValueStore();
                        SqliteKeyValueStore.CopyInto(connection, copy);
                        connection.Dispose();
                        return InMemory(directory, file, log, $"the profile {file} cannot be written: {e.Message}", copy);
                    }
                    var notice = movedAside == null ? null : NoticeMovedAside;
                    var health = new ProfileHealth(notice);
                    var store = new SqliteKeyValueStore(connection, file, log, health);
                    log?.Info($"Profile: {file}");
                    return new ProfileOpenResult(store, directory, file, true, notice, movedAside, health);
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
                {
                    // A full disk refuses even the journal files an open makes: the saved values are still
                    // read (without them) and shown, and nothing is written.
                    connection?.Dispose();
                    return InMemory(directory, file, log, $"cannot open the profile {file}: {e.Message}", ReadCopy(file));
                }
            }
            return InMemory(directory, file, log, $"the profile {file} kept coming back unreadable", null);
        }
    }

    private static SqliteConnection Connect(string file)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // closing must really close the file (it may be moved aside, or a test removes it)
            DefaultTimeout = BusyTimeoutMilliseconds / 1000 + 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        Exec(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
        return connection;
    }

    /// <summary>Reads the file without changing it and says whether it is ours, empty, or unreadable.</summary>
    private static (FileState, string?) Inspect(string file, SqliteConnection connection)
    {
        if (File.Exists(file) && new FileInfo(file).Length == 0 && !File.Exists(file + "-wal")) return (FileState.Fresh, null);
        try
        {
            long tables = Scalar(connection, "SELECT count(*) FROM sqlite_master");
            long appId = Scalar(connection, "PRAGMA application_id");
            long version = Scalar(connection, "PRAGMA user_version");
            if (tables == 0 && appId == 0 && version == 0) return (FileState.Fresh, null);
            if (appId != ApplicationId) return (FileState.Unreadable, "not a Four Corners profile");
            if (version > SchemaVersion) return (FileState.Unreadable, $"written by a newer version (schema {version})");
            if (version < 1) return (FileState.Unreadable, $"unknown schema {version}");
            var check = ScalarText(connection, "PRAGMA quick_check");
            if (check != "ok") return (FileState.Unreadable, $"damaged: {check}");
            long columns = Scalar(connection,
                "SELECT count(*) FROM pragma_table_info('entries') WHERE name IN ('key', 'type', 'value')");
            if (columns != 3) return (FileState.Unreadable, "the entries table is missing");
            return (FileState.Good, null);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteFormat or SqliteNotADb)
        {
            return (FileState.Unreadable, e.Message);
        }
    }

    /// <summary>WAL journal, full sync, and the table; the user_version write also proves the file is writable.</summary>
    private static void Prepare(SqliteConnection connection, EngineLog? log)
    {
        var mode = ScalarText(connection, "PRAGMA journal_mode = WAL");
        // Some file systems cannot share the WAL index; the rollback journal is just as safe, only slower.
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            log?.Warning($"The profile uses the '{mode}' journal: this file system does not support WAL.");
        Exec(connection, "PRAGMA synchronous = FULL");
        // Fold the WAL back into the file every few pages and cut it back afterwards, so it stays small
        // (each set adds a page or two; the default waits for a thousand).
        Exec(connection, $"PRAGMA wal_autocheckpoint = {WalCheckpointPages}");
        Exec(connection, $"PRAGMA journal_size_limit = {WalCheckpointPages * 2 * 4096}");
        using var tx = connection.BeginTransaction(deferred: false);
        Exec(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value)", tx);
        Exec(connection, $"PRAGMA application_id = {ApplicationId}", tx);
        Exec(connection, $"PRAGMA user_version = {SchemaVersion}", tx);
        tx.Commit();
    }

    /// <summary>Moves the file and its journal files to "profile.db.unreadable-<time>[-n]"; returns the new name.</summary>
    private static string MoveAside(string file, DateTime utc)
    {
        var stamp = utc.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{file}.unreadable-{stamp}";
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{file}.unreadable-{stamp}-{n}";
        File.Move(file, target);
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix);
        return target;
    }

    private static FileStream AcquireOpenLock(string directory)
    {
        var path = Path.Combine(directory, "profile.lock");
        var deadline = DateTime.UtcNow.AddMilliseconds(BusyTimeoutMilliseconds * 2);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline && File.Exists(path))
            {
                Thread.Sleep(10); // another process is opening the profile right now
            }
        }
    }

    /// <summary>
    /// The saved profile read into memory, from a directory that cannot be written; null when there is
    /// no readable profile there.
    /// </summary>
    private static ProfileOpenResult? OpenReadOnly(string directory, string file, EngineLog? log, string why)
    {
        var copy = ReadCopy(file);
        if (copy == null) return null;
        var notice = string.Format(ProfileHealth.NoticeReadOnly, directory);
        Tell(log, LogLevel.Warning, $"The profile directory {directory} cannot be written ({why}); the profile is read and changes are kept in memory.");
        return new ProfileOpenResult(copy, directory, file, false, notice, null, new ProfileHealth(notice, saving: false)) { IsReadOnly = true };
    }

    /// <summary>
    /// The saved profile's values read into memory without writing anything (no journal file is made);
    /// null when there is no readable profile of ours.
    /// </summary>
    private static InMemoryKeyValueStore? ReadCopy(string file)
    {
        if (!File.Exists(file)) return null;
        // A clean profile has no WAL index beside it and none can be made here; "immutable" reads the file
        // as it stands. With a WAL left behind, the ordinary read-only open sees its latest writes.
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                var uri = "file:" + Uri.EscapeDataString(file).Replace("%2F", "/") + (immutable ? "?immutable=1" : "");
                using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
                }.ToString());
                connection.Open();
                var (state, _) = Inspect(file, connection);
                if (state != FileState.Good) return null;
                var copy = new InMemoryKeyValueStore();
                SqliteKeyValueStore.CopyInto(connection, copy);
                return copy;
            }
            catch (SqliteException)
            {
                // try the next way, then give up
            }
        }
        return null;
    }

    private static ProfileOpenResult InMemory(string directory, string file, EngineLog? log, string reason, InMemoryKeyValueStore? seeded)
    {
        var message = $"Profile not saved this session: {reason}";
        Tell(log, LogLevel.Error, message);
        return new ProfileOpenResult(seeded ?? new InMemoryKeyValueStore(), directory, file, false,
            string.Format(NoticeNotSaved, directory), null);
    }

    /// <summary>Into the log, and onto standard error as well when the log would not show it.</summary>
    private static void Tell(EngineLog? log, LogLevel level, string message)
    {
        log?.Write(level, message);
        if (log == null || !log.IsEnabled(level)) Console.Error.WriteLine($"fourcorners: {message}");
    }

    private static void Exec(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    private static string ScalarText(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar()) ?? "";
    }
}
