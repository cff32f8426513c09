using System.Diagnostics;
using FourCorners.Engine;

namespace FourCorners.Bench;

/// <summary>
/// Latency of single sets and gets on a real profile file in a temp directory (each set is a committed,
/// synced transaction), with the mix of types the game writes.
/// </summary>
public static class StoreBench
{
    public static int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0]) : 2000;
        var dir = Path.Combine(Path.GetTempPath(), "fourcorners-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var opened = ProfileStore.Open(dir);
            if (!opened.IsPersistent) { Console.Error.WriteLine(opened.Notice); return 1; }
            using var store = (SqliteKeyValueStore)opened.Store;
            for (int i = 0; i < 50; i++) store.SetInt("Warm" + i, i);

            var sets = new List<double>(count);
            var gets = new List<double>(count);
            var sw = new Stopwatch();
            for (int i = 0; i < count; i++)
            {
                // The game's pattern: a few dozen keys rewritten again and again, some flags, some floats.
                var key = "Key" + (i % 64);
                sw.Restart();
                switch (i % 3)
                {
                    case 0: store.SetInt(key, i); break;
                    case 1: store.SetFloat(key, i * 0.5f); break;
                    default: store.SetString(key, (i & 1) == 0 ? "OK" : ""); break;
                }
                sw.Stop();
                sets.Add(sw.Elapsed.TotalMilliseconds);

                sw.Restart();
                store.GetInt("Key" + ((i * 7) % 64));
                sw.Stop();
                gets.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"store file: {store.FilePath}");
            Console.WriteLine($"set: {Stats.Describe(sets, "ms")}");
            Console.WriteLine($"get: {Stats.Describe(gets, "ms")}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
