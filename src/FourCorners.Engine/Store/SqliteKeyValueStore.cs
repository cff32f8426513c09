using Microsoft.Data.Sqlite;

namespace FourCorners.Engine;

/// <summary>
/// The profile on disk: one SQLite row per key with its type and value. Each set is its own committed
/// transaction before it returns (WAL journal, full sync), so a killed process loses no completed write
/// and never leaves a half-written file; other processes on the same file wait on the busy timeout.
/// Open it through <see cref="ProfileStore.Open"/>, which checks the file first.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    internal const long TypeInt = 1;
    internal const long TypeFloat = 2;
    internal const long TypeString = 3;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter selectKey, upsertKey, upsertType, upsertValue;
    private readonly EngineLog log;
    private bool disposed;
    private bool reportedReadError, reportedWriteError;

    internal SqliteKeyValueStore(SqliteConnection connection, string filePath, EngineLog log)
    {
        this.connection = connection;
        this.log = log;
        FilePath = filePath;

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
    }

    public string FilePath { get; }

    /// <summary>The last failure of a read or write (disk full, file gone...), or null.</summary>
    public string LastError { get; private set; }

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

    public void SetInt(string key, int value) => Write(key, TypeInt, (long)value);
    public void SetFloat(string key, float value) => Write(key, TypeFloat, (long)BitConverter.SingleToInt32Bits(value));
    public void SetString(string key, string value) => Write(key, TypeString, value ?? "");

    private (bool found, object value) Read(string key, long type)
    {
        lock (gate)
        {
            if (disposed) return (false, null);
            try
            {
                selectKey.Value = key ?? "";
                using var reader = select.ExecuteReader();
                if (!reader.Read() || reader.GetInt64(0) != type || reader.IsDBNull(1)) return (false, null);
                return (true, reader.GetValue(1));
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

    private void Write(string key, long type, object value)
    {
        lock (gate)
        {
            if (disposed)
            {
                log?.Error($"Saving '{key}' after the profile was closed; the value is not kept.");
                return;
            }
            try
            {
                upsertKey.Value = key ?? "";
                upsertType.Value = type;
                upsertValue.SqliteType = type == TypeString ? SqliteType.Text : SqliteType.Integer;
                upsertValue.Value = value;
                upsert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                // The game has no way to handle a failed save; say so plainly rather than pretend it worked.
                LastError = e.Message;
                log?.Error($"Saving '{key}' to the profile failed: {e.Message}");
                if (!reportedWriteError) Console.Error.WriteLine($"fourcorners: could not save to the profile ({e.Message}).");
                reportedWriteError = true;
            }
        }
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
            connection.Dispose();
        }
    }
}
