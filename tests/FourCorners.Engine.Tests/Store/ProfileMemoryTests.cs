using FourCorners.Engine.Tests;

namespace FourCorners.Engine.Tests.Store;

/// <summary>
/// The file store keeps what it read in memory: reads within a frame do not reach the file, and a value
/// written by this store, another store on the same file or another process is never read stale after it.
/// </summary>
public sealed class ProfileMemoryTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly List<IDisposable> opened = new();

    private SqliteKeyValueStore Open(string dir)
    {
        var result = ProfileStore.Open(dir);
        Assert.True(result.IsPersistent);
        var store = (SqliteKeyValueStore)result.Store;
        opened.Add(store);
        return store;
    }

    public void Dispose()
    {
        foreach (var d in opened) d.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void ReadsWithinAFrameComeFromMemoryAndOwnWritesShowAtOnce()
    {
        var store = Open(temp.Sub("frame"));
        store.SetInt("Energy", 40);
        store.BeginFrame();
        int before = store.FileReads;
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(40, store.GetInt("Energy"));
            Assert.Equal("", store.GetString("NamePlayer"));
            Assert.Equal(0, store.GetString("Energy").Length); // another type reads as the zero value
        }
        Assert.Equal(1, store.FileReads - before); // only the missing name went to the file, once
        store.SetInt("Energy", 39);
        store.SetString("NamePlayer", "Zoë");
        Assert.Equal(39, store.GetInt("Energy"));
        Assert.Equal("Zoë", store.GetString("NamePlayer"));
        store.SetString("Energy", "text now");
        Assert.Equal((0, "text now"), (store.GetInt("Energy"), store.GetString("Energy")));
        Assert.Equal(1, store.FileReads - before);
    }

    [Theory]
    [InlineData(false)] // no frames (tools, tests): every read looks for other writers
    [InlineData(true)]  // the game: from the next frame on
    public void AnotherStoreOnTheFileIsSeenAfterItsWrite(bool framed)
    {
        var dir = temp.Sub("shared" + framed);
        var reader = Open(dir);
        var writer = Open(dir);
        writer.SetInt("Gold", 100);
        if (framed) reader.BeginFrame();
        Assert.Equal(100, reader.GetInt("Gold"));
        Assert.Equal(0, reader.GetInt("Diamond"));

        writer.SetInt("Gold", 250);
        writer.SetInt("Diamond", 7);
        writer.SetFloat("Volume", 0.25f);
        if (framed)
        {
            // Within the frame the reader keeps what it saw; the next frame shows the writes.
            Assert.Equal(100, reader.GetInt("Gold"));
            reader.BeginFrame();
        }
        Assert.Equal(250, reader.GetInt("Gold"));
        Assert.Equal(7, reader.GetInt("Diamond"));
        Assert.Equal(0.25f, reader.GetFloat("Volume"));

        // The reader's own write over the other's, and the other's over the reader's.
        reader.SetInt("Gold", 300);
        Assert.Equal(300, reader.GetInt("Gold"));
        writer.SetInt("Gold", 301);
        if (framed) reader.BeginFrame();
        Assert.Equal(301, reader.GetInt("Gold"));
    }

    [Fact]
    public void TheEngineLooksForOtherWritersAtEachFrame()
    {
        var dir = temp.Sub("engine");
        var store = Open(dir);
        var engine = new GameEngine(new EngineOptions { Store = store });
        engine.Frame(1f / 60f);
        Assert.Equal(0, store.GetInt("Elo"));
        Open(dir).SetInt("Elo", 1015);
        engine.Frame(1f / 60f);
        Assert.Equal(1015, store.GetInt("Elo"));
    }

    [Fact]
    public void AnotherProcessWritesAreSeenAtTheNextFrame()
    {
        var dir = temp.Sub("process");
        var store = Open(dir);
        // Values the other process will overwrite, read (and so kept) before it runs.
        for (int i = 0; i < 30; i++) store.SetString("P" + i, "old");
        store.SetInt("PCounter", -1);
        store.BeginFrame();
        for (int i = 0; i < 30; i++) Assert.Equal("old", store.GetString("P" + i));
        Assert.Equal(-1, store.GetInt("PCounter"));

        using var writer = ProfileProcessTests.StartWriter(dir, 30, "P");
        Assert.True(writer.WaitForExit(60_000), "the writer did not finish");
        Assert.True(writer.ExitCode == 0, writer.StandardError.ReadToEnd());

        store.BeginFrame();
        for (int i = 0; i < 30; i++) ProfileProcessTests.AssertWritten(store, "P", i);
        Assert.Equal(29, store.GetInt("PCounter"));
    }
}
