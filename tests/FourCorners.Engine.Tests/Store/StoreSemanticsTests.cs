/*
 * Runs the same reads and writes against an in-memory store and a file-backed one and compares
 * both with the same literal answers, so a difference between them shows as a failure of one kind
 * only. Theories get the kind as a string and build their store through Make. File stores made
 * there are remembered and closed in Dispose before their directory is removed. The last two tests
 * use the file store alone, for what memory cannot show: values that outlive a close, and two open
 * stores sharing one file.
 */
namespace FourCorners.Engine.Tests.Store;

/// <summary>The file store and the memory store must answer every sequence of calls the same way.</summary>
public sealed class StoreSemanticsTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly List<IDisposable> opened = new();

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IKeyValueStore Make(string kind)
    {
        if (kind == "memory") return new InMemoryKeyValueStore();
        // The number of stores opened so far is part of the directory name, so a second file store
        // in one test gets "sqlite1" and does not share data with "sqlite0".
        var result = ProfileStore.Open(temp.Sub(kind + opened.Count));
        // Opening returns a result even when it is not persistent, so this is checked before the
        // store is used; otherwise the "sqlite" cases could pass without testing the file.
        Assert.True(result.IsPersistent);
        opened.Add((IDisposable)result.Store);
        return result.Store;
    }

    public void Dispose()
    {
        // Stores close before the directory goes: TempDirectory swallows IO errors on deletion, so
        // a file still held open could leave the directory behind without any failure.
        foreach (var d in opened) d.Dispose();
        temp.Dispose();
    }

    [Theory, MemberData(nameof(Kinds))]
    public void MissingKeysReadAsZeroValues(string kind)
    {
        var store = Make(kind);
        Assert.Equal(0, store.GetInt("Gold"));
        Assert.Equal(0f, store.GetFloat("SoundSlider"));
        Assert.Equal("", store.GetString("NamePlayer"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void KeyReadAsAnotherTypeReadsAsZeroAndKeepsItsValue(string kind)
    {
        var store = Make(kind);
        store.SetInt("i", 42);
        store.SetFloat("f", 0.65f);
        store.SetString("s", "OK");
        // The six mismatched reads come first and the three matching ones after them, so the
        // second check also proves that a read as the wrong type changed nothing.
        Assert.Equal((0f, "", 0, "", 0, 0f), (store.GetFloat("i"), store.GetString("i"), store.GetInt("f"), store.GetString("f"), store.GetInt("s"), store.GetFloat("s")));
        Assert.Equal((42, 0.65f, "OK"), (store.GetInt("i"), store.GetFloat("f"), store.GetString("s")));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void WritingAnotherTypeReplacesTheValue(string kind)
    {
        var store = Make(kind);
        store.SetInt("k", 7);
        store.SetString("k", "seven");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("seven", store.GetString("k"));
        store.SetFloat("k", 7.5f);
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(7.5f, store.GetFloat("k"));
        store.SetInt("k", -3);
        Assert.Equal((-3, 0f, ""), (store.GetInt("k"), store.GetFloat("k"), store.GetString("k")));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void OddKeysAndValuesRoundTrip(string kind)
    {
        var store = Make(kind);
        store.SetString("", "empty key");
        store.SetString("Ключ 🎲 鍵", "värde ✓ 🎲");
        // A key holding quotes and SQL text must be taken as plain data; the other entries have to
        // be readable after it.
        store.SetString("quote'\"; DROP TABLE entries;--", "x");
        store.SetString("Cleared", "OK");
        store.SetString("Cleared", "");
        store.SetString("NullValue", null);
        store.SetInt("Max", int.MaxValue);
        store.SetInt("Min", int.MinValue);
        Assert.Equal("empty key", store.GetString(""));
        Assert.Equal("värde ✓ 🎲", store.GetString("Ключ 🎲 鍵"));
        Assert.Equal("x", store.GetString("quote'\"; DROP TABLE entries;--"));
        Assert.Equal("", store.GetString("Cleared"));
        Assert.Equal("", store.GetString("NullValue"));
        Assert.Equal(int.MaxValue, store.GetInt("Max"));
        Assert.Equal(int.MinValue, store.GetInt("Min"));
        Assert.Equal(0, store.GetInt("max")); // keys are case-sensitive
    }

    public static IEnumerable<object[]> FloatCases()
    {
        // The list holds values that a detour through text or another type could change: -0f, NaN,
        // the infinities, the smallest and largest magnitudes. 16777217f is 2^24 + 1, which a
        // float cannot hold, so the case really tests 16777216.
        float[] values = { 0.65f, 1f, 0f, -0f, float.Epsilon, float.MaxValue, float.MinValue, float.NaN,
            float.PositiveInfinity, float.NegativeInfinity, 1f / 3f, -123456.78f, 16777217f };
        foreach (var kind in new[] { "memory", "sqlite" })
            foreach (var v in values) yield return new object[] { kind, v };
    }

    [Theory, MemberData(nameof(FloatCases))]
    public void FloatsComeBackBitForBit(string kind, float value)
    {
        var store = Make(kind);
        store.SetFloat("f", value);
        // Bits are compared because 0f and -0f are equal as numbers, while their bits are 0 and
        // int.MinValue.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("f")));
    }

    [Fact]
    public void ValuesSurviveClosingAndReopening()
    {
        var dir = temp.Sub("reopen");
        // The block disposes the first store before the second opens, so the later reads can only
        // be answered from the file.
        using (var first = (SqliteKeyValueStore)ProfileStore.Open(dir).Store)
        {
            first.SetInt("Gold", 15000);
            first.SetFloat("ScaleRender", 0.65f);
            first.SetString("FirstGold", "OK");
            first.SetString("NamePlayer", "Zoë");
            first.SetInt("NamePlayer2", 1);
            first.SetString("NamePlayer2", "replaced");
        }
        var again = ProfileStore.Open(dir);
        using var store = (SqliteKeyValueStore)again.Store;
        Assert.Null(again.Notice);
        Assert.Equal(15000, store.GetInt("Gold"));
        Assert.Equal(0.65f, store.GetFloat("ScaleRender"));
        Assert.Equal("OK", store.GetString("FirstGold"));
        Assert.Equal("Zoë", store.GetString("NamePlayer"));
        Assert.Equal((0, "replaced"), (store.GetInt("NamePlayer2"), store.GetString("NamePlayer2")));
    }

    [Fact]
    public void TwoStoresOnOneFileSeeEachOthersWrites()
    {
        var dir = temp.Sub("shared");
        // Neither store begins a frame, so each read must look for the other's writes. Store a
        // wrote 12 itself and must still drop it once b has put a string under the same key.
        using var a = (SqliteKeyValueStore)ProfileStore.Open(dir).Store;
        using var b = (SqliteKeyValueStore)ProfileStore.Open(dir).Store;
        a.SetInt("Energy", 12);
        Assert.Equal(12, b.GetInt("Energy"));
        b.SetString("Energy", "now a string");
        Assert.Equal(0, a.GetInt("Energy"));
        Assert.Equal("now a string", a.GetString("Energy"));
    }
}
