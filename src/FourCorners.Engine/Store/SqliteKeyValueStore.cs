using Microsoft.Data.Sqlite;

namespace FourCorners.Engine;

/// <summary>
/// The profile on disk: one SQLite row per key with its type and value. Each set is its own committed
/// transaction before it returns (WAL journal, full sync), so a killed process loses no completed write
/// and never leaves a half-written file; other processes on the same file wait on the busy timeout.
/// Open it through <see cref="ProfileStore.Open"/>, which checks the file first.
/// A write that fails (full disk, file gone) is kept in memory, read back from there for the rest of
/// the session, retried with the next write that succeeds, and reported to <see cref="Health"/>.
/// Values read or written are kept in memory while no other connection (another process sharing the
/// profile) has committed to the file, which SQLite's data_version tells; see <see cref="IFrameSyncedStore"/>.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IFrameSyncedStore, IDisposable
{
    internal const long TypeInt = 1;
    internal const long TypeFloat = 2;
    internal const long TypeString = 3;
    private const int SqliteFull = 13;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand dataVersion;
    private readonly SqliteParameter selectKey, upsertKey, upsertType, upsertValue;
    // The file's rows as last read or written by this connection (type 0: no row); valid while the file's
    // data_version stays the one seen when they were read.
    private readonly Dictionary<string, (long type, object? value)> known = new(StringComparer.Ordinal);
    private long seenVersion = long.MinValue;
    private bool framed, checkDue = true;
    private readonly EngineLog? log;
    // Values whose save failed: they win over the file until a later save carries them to it.
    private readonly Dictionary<string, (long type, object value)> unsaved = new(StringComparer.Ordinal);
    private bool disposed;
    private bool reportedReadError, reportedWriteError;

    internal SqliteKeyValueStore(SqliteConnection connection, string filePath, EngineLog? log, ProfileHealth? health = null)
    {
        this.connection = connection;
        this.log = log;
        FilePath = filePath;
        Health = health ?? new ProfileHealth();

        select = connection.CreateCommand();
        select.CommandText = "SELECT type, value FROM entries WHERE key = $key";
        selectKey = select.Parameters.Add("$key", SqliteType.Text);
        select.Prepare();

        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO entries (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertType = upsert.Parameters.Add("$type", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Prepare();

        dataVersion = connection.CreateCommand();
        dataVersion.CommandText = "PRAGMA data_version";
        dataVersion.Prepare();
        ForgetIfChangedOutside();
    }

    public string FilePath { get; }

    /// <summary>Told when a save fails; the game reads it to tell the player.</summary>
    public ProfileHealth Health { get; }

    /// <summary>The last failure of a read or write (disk full, file gone...), or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>True when the latest set reached the file (with every value still waiting from before).</summary>
    public bool LastWriteSaved { get; private set; } = true;

    /// <summary>Values held in memory only, because saving them failed.</summary>
    public int UnsavedCount { get { lock (gate) return unsaved.Count; } }

    public int GetInt(string key)
    {
        var (found, value) = Read(key, TypeInt);
        // A value outside 32 bits was not written by us: it reads as the zero value, like a mismatch.
        return found && value is long l && l >= int.MinValue && l <= int.MaxValue ? (int)l : 0;
    }

    public float GetFloat(string key)
    {
        // Floats are kept as their 32-bit pattern so every value (NaN, -0, infinities) comes back exactly.
        var (found, value) = Read(key, TypeFloat);
        return found && value is long l && l >= int.MinValue && l <= int.MaxValue ? BitConverter.Int32BitsToSingle((int)l) : 0f;
    }

    public string GetString(string key)
    {
        var (found, value) = Read(key, TypeString);
        return found && value is string s ? s : "";
    }

    /// <summary>Other connections' writes are looked for at the next read, and then not again until the next frame.</summary>
    public void BeginFrame()
    {
        lock (gate)
        {
            framed = true;
            checkDue = true;
        }
    }

    /// <summary>Reads that reached the file (the rest came from memory); for tests.</summary>
    internal int FileReads { get; private set; }

    public void SetInt(string key, int value) => Write(key, TypeInt, (long)value);
    public void SetFloat(string key, float value) => Write(key, TypeFloat, (long)BitConverter.SingleToInt32Bits(value));
    public void SetString(string key, string? value) => Write(key, TypeString, value ?? "");

    private (bool found, object? value) Read(string key, long type)
    {
        lock (gate)
        {
            if (disposed) return (false, null);
            key ??= "";
            if (unsaved.TryGetValue(key, out var held)) return held.type == type ? (true, held.value) : (false, null);
            try
            {
                if (!framed || checkDue) ForgetIfChangedOutside();
                if (!known.TryGetValue(key, out var row))
                {
                    FileReads++;
                    selectKey.Value = key;
                    using var reader = select.ExecuteReader();
                    row = reader.Read() ? (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetValue(1)) : (0, null);
                    known[key] = row;
                }
                return row.type == type && row.value != null ? (true, row.value) : (false, null);
            }
            catch (SqliteException e)
            {
                LastError = e.Message;
                if (!reportedReadError) log?.Error($"Reading the profile failed ({e.Message}); the value reads as empty.");
                reportedReadError = true;
                return (false, null);
            }
        }
    }

    /// <summary>Drops the values kept in memory when another connection has committed since they were read.</summary>
    private void ForgetIfChangedOutside()
    {
        checkDue = false;
        long version;
        try { version = (long)dataVersion.ExecuteScalar()!; }
        catch (SqliteException)
        {
            // Not known: read from the file (which reports the failure) until a check succeeds.
            known.Clear();
            seenVersion = long.MinValue;
            checkDue = true;
            throw;
        }
        if (version != seenVersion) known.Clear();
        seenVersion = version;
    }

    private void Write(string key, long type, object value)
    {
        key ??= "";
        lock (gate)
        {
            if (disposed)
            {
                log?.Error($"Saving '{key}' after the profile was closed; the value is not kept.");
                LastWriteSaved = false;
                return;
            }
            try
            {
                if (unsaved.Count == 0)
                {
                    Upsert(key, type, value);
                    known[key] = (type, value);
                }
                else
                {
                    // Carry the values that failed before along with this one, all or none.
                    unsaved[key] = (type, value);
                    using var tx = connection.BeginTransaction(deferred: false);
                    foreach (var (k, held) in unsaved) Upsert(k, held.type, held.value, tx);
                    tx.Commit();
                    foreach (var (k, held) in unsaved) known[k] = held;
                    unsaved.Clear();
                    log?.Warning("The profile is being saved again.");
                }
                LastWriteSaved = true;
            }
            catch (SqliteException e)
            {
                unsaved[key] = (type, value);
                LastWriteSaved = false;
                LastError = e.Message;
                log?.Error($"Saving '{key}' to the profile failed: {e.Message}; the value is kept in memory for this session.");
                if (!reportedWriteError) Console.Error.WriteLine($"fourcorners: could not save to the profile ({e.Message}); progress is kept in memory only.");
                reportedWriteError = true;
                Health.ReportNotSaving(string.Format(ProfileHealth.NoticeSaveFailed, e.SqliteErrorCode == SqliteFull ? "the disk is full" : e.Message));
            }
        }
    }

    private void Upsert(string key, long type, object value, SqliteTransaction? tx = null)
    {
        upsert.Transaction = tx;
        upsertKey.Value = key;
        upsertType.Value = type;
        upsertValue.SqliteType = type == TypeString ? SqliteType.Text : SqliteType.Integer;
        upsertValue.Value = value;
        upsert.ExecuteNonQuery();
    }

    /// <summary>Every entry as (key, type, value), for copying into memory when the file turns read-only.</summary>
    internal static void CopyInto(SqliteConnection connection, IKeyValueStore target)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM entries";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            var type = reader.GetInt64(1);
            var value = reader.IsDBNull(2) ? null : reader.GetValue(2);
            if (type == TypeString && value is string s) target.SetString(key, s);
            else if (type == TypeInt && value is long l && l >= int.MinValue && l <= int.MaxValue) target.SetInt(key, (int)l);
            else if (type == TypeFloat && value is long f && f >= int.MinValue && f <= int.MaxValue) target.SetFloat(key, BitConverter.Int32BitsToSingle((int)f));
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            select.Dispose();
            upsert.Dispose();
            dataVersion.Dispose();
            connection.Dispose();
        }
    }
}
