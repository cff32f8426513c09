/*
 * Runs the profile store against small disks that are full or read-only, and against a plain
 * temporary directory for the length of its journal. The tests write until saving fails or open a
 * profile that cannot be written, then check what the store returns from memory, what its health
 * and notice tell the player, and what is on the disk. Reopening the profile or comparing the
 * file's bytes separates what was really saved from what was only held in memory.
 */
using System.Globalization;

namespace FourCorners.Engine.Tests.Store;

/// <summary>The profile on a disk that fills up or cannot be written: nothing is claimed saved that is not.</summary>
public sealed class ProfileDiskTests : IDisposable
{
    private readonly TempDirectory temp = new();
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Some 300 characters a value fill a small disk within a few hundred writes, and the number at
    /// the end makes each value different.
    /// </summary>
    private static string Text(int i) => new string('g', 300) + i.ToString(CultureInfo.InvariantCulture);

    [SmallDiskFact]
    public void TheWriterAcknowledgesOnlyWritesThatReachedAFullDisk()
    {
        using var disk = new SmallDisk("200k");
        var dir = disk.Sub("profile");
        using var writer = ProfileProcessTests.StartWriter(dir, 20_000, "F");
        // Both streams are read while the process runs. If they were left until after the wait, a
        // full pipe could block the writer and it would never exit.
        var output = writer.StandardOutput.ReadToEndAsync();
        var error = writer.StandardError.ReadToEndAsync();
        Assert.True(writer.WaitForExit(120_000), "the writer did not stop");
        var acks = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("ack ")).ToList();

        Assert.Equal(1, writer.ExitCode);
        Assert.Contains("was not saved", error.Result);
        Assert.NotEmpty(acks);
        Assert.True(acks.Count < 20_000, "200 KB cannot hold every write");

        // The number follows the four characters of "ack ". Every write from 0 up to the last
        // acknowledged one must be found after reopening, not just the last.
        int last = int.Parse(acks[^1][4..], CultureInfo.InvariantCulture);
        var reopened = ProfileStore.Open(dir);
        var store = reopened.Store;
        for (int i = 0; i <= last; i++) ProfileProcessTests.AssertWritten(store, "F", i);
        (store as IDisposable)?.Dispose();
    }

    [SmallDiskFact]
    public void AFullDiskKeepsTheValuesInMemoryTellsOnceAndSavesThemWhenSpaceReturns()
    {
        using var disk = new SmallDisk("200k");
        var dir = disk.Sub("profile");
        // Room to free later: a file that takes a good part of the disk.
        var filler = disk.Sub("filler");
        File.WriteAllBytes(filler, new byte[60 * 1024]);
        var opened = ProfileStore.Open(dir, new EngineLog());
        var store = (SqliteKeyValueStore)opened.Store;
        Assert.True(opened.Health.IsSaving);

        int n = 0;
        while (store.LastWriteSaved && n < 5000) store.SetString("Key" + n, Text(n++));
        Assert.False(store.LastWriteSaved, "the disk never filled");
        // The loop raises n after each write, including the one that failed, so the lost key is
        // one behind: if Key7 fails, n is 8.
        int firstLost = n - 1;
        store.SetInt("Gold", 12345);
        store.SetString("Key" + (n + 1), Text(n + 1));

        // The game goes on with the values it set, and is told once that they are not saved.
        Assert.Equal(12345, store.GetInt("Gold"));
        Assert.Equal(Text(firstLost), store.GetString("Key" + firstLost));
        Assert.False(opened.Health.IsSaving);
        Assert.True(opened.Health.TryTake(ProfileHealth.Match, out var line));
        Assert.Contains("not being saved", line);
        // A message is handed out once for each place that asks: Match has had its line, while
        // Menu can still take its own.
        Assert.False(opened.Health.TryTake(ProfileHealth.Match, out _));
        Assert.True(opened.Health.TryTake(ProfileHealth.Menu, out _));

        // Space comes back: the next save carries every value that waited.
        File.Delete(filler);
        store.SetInt("Elo", 1015);
        Assert.True(store.LastWriteSaved);
        Assert.Equal(0, store.UnsavedCount);
        store.Dispose();

        // The store is closed and opened anew, so these values can only come from the disk.
        using var again = (SqliteKeyValueStore)ProfileStore.Open(dir).Store;
        Assert.Equal(12345, again.GetInt("Gold"));
        Assert.Equal(1015, again.GetInt("Elo"));
        Assert.Equal(Text(firstLost), again.GetString("Key" + firstLost));
        Assert.Equal(Text(n + 1), again.GetString("Key" + (n + 1)));
    }

    [Fact]
    public void TheWriteAheadLogStaysAFewPagesLong()
    {
        var dir = temp.Sub("wal");
        using var store = (SqliteKeyValueStore)ProfileStore.Open(dir).Store;
        long largest = 0;
        // Fifty keys are written over and over, so the data stays small while the journal gets 600
        // writes. Its length is read after each one, because a peak could be gone by the end.
        for (int i = 0; i < 600; i++)
        {
            store.SetString("Key" + (i % 50), Text(i));
            largest = Math.Max(largest, new FileInfo(store.FilePath + "-wal").Length);
        }
        // A page is 4 KB; the journal folds back into the file every few pages and is cut back after.
        Assert.InRange(largest, 1, 16 * 4096 + 32 + 16 * 24);
    }

    [SmallDiskFact]
    public void AReadOnlyDiskShowsTheSavedProfileAndKeepsChangesInMemory()
    {
        using var disk = new SmallDisk("1m");
        var dir = disk.Sub("profile");
        using (var store = (SqliteKeyValueStore)ProfileStore.Open(dir).Store)
        {
            store.SetString("NamePlayer", "Alice");
            store.SetString("FirstPlayername", "OK");
            store.SetInt("Gold", 12345);
        }
        // The bytes are read after the store is closed, so they include what closing it writes.
        var before = File.ReadAllBytes(ProfileLocation.StoreFile(dir));
        disk.MakeReadOnly();

        var opened = ProfileStore.Open(dir, new EngineLog());
        Assert.True(opened.IsReadOnly);
        Assert.False(opened.IsPersistent);
        Assert.Equal("Alice", opened.Store.GetString("NamePlayer"));
        Assert.Equal("OK", opened.Store.GetString("FirstPlayername"));
        Assert.Equal(12345, opened.Store.GetInt("Gold"));
        Assert.Contains("read-only", opened.Notice);
        Assert.Contains(dir, opened.Notice);
        Assert.False(opened.Health.IsSaving);

        opened.Store.SetInt("Gold", 12000);
        Assert.Equal(12000, opened.Store.GetInt("Gold"));
        Assert.Equal(before, File.ReadAllBytes(ProfileLocation.StoreFile(dir)));
    }

    [SmallDiskFact]
    public void AProfileOnADiskThatIsAlreadyFullIsShownAndLeftAsItWas()
    {
        using var disk = new SmallDisk("200k");
        var dir = disk.Sub("profile");
        using (var store = (SqliteKeyValueStore)ProfileStore.Open(dir).Store)
        {
            store.SetString("NamePlayer", "Alice");
            store.SetInt("Gold", 12345);
        }
        var file = ProfileLocation.StoreFile(dir);
        // This copy is taken before the disk is filled. The filler is twice the size of the disk,
        // so its write is expected to fail after using up the free space, and that exception is
        // swallowed.
        var before = File.ReadAllBytes(file);
        // Not a byte left: the journal files an open needs cannot be made.
        try { File.WriteAllBytes(disk.Sub("filler"), new byte[400 * 1024]); } catch (IOException) { }

        var opened = ProfileStore.Open(dir, new EngineLog());
        Assert.False(opened.IsPersistent);
        Assert.Equal("Alice", opened.Store.GetString("NamePlayer"));
        Assert.Equal(12345, opened.Store.GetInt("Gold"));
        Assert.Contains("cannot be saved", opened.Notice);
        // A full disk must not be mistaken for a damaged profile: the file stays in its place and
        // is not moved aside.
        Assert.Null(opened.MovedAsidePath);
        opened.Store.SetInt("Gold", 100);
        Assert.Equal(100, opened.Store.GetInt("Gold"));
        Assert.Equal(before, File.ReadAllBytes(file));
    }
}
