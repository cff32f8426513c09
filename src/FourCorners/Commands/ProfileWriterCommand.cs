using System.Globalization;
using FourCorners.Engine;

namespace FourCorners.Commands;

/// <summary>
/// Hidden tool used by the store tests: writes keys into a profile one by one and prints "ack N" after
/// each write has reached the file, so a test can kill the process mid-write and check what survived.
/// A write that did not reach the file (full disk) is never acknowledged: the tool says so and stops.
/// Key N holds, in turn, the int N, the float N + 0.5 or the string "vN"; "{prefix}Counter" holds N.
/// </summary>
public static class ProfileWriterCommand
{
    public const string Name = "profile-writer";

    public static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var dir = args.String("--profile") ?? throw new UsageException($"{Name} needs --profile DIR.");
        int count = args.Int("--count", 1000, 0);
        var prefix = args.String("--prefix", "Key");
        args.EnsureAllUsed();

        var opened = ProfileStore.Open(dir);
        if (!opened.IsPersistent)
        {
            stderr.WriteLine($"{Name}: {opened.Notice}");
            return 1;
        }
        using var store = (SqliteKeyValueStore)opened.Store;
        stdout.WriteLine("ready");
        stdout.Flush();
        for (int i = 0; i < count; i++)
        {
            WriteValue(store, prefix, i);
            bool saved = store.LastWriteSaved;
            store.SetInt(prefix + "Counter", i);
            if (!saved || !store.LastWriteSaved)
            {
                stderr.WriteLine($"{Name}: write {i} was not saved: {store.LastError}");
                return 1;
            }
            stdout.WriteLine("ack " + i.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
        return store.LastError == null ? 0 : 1;
    }

    public static void WriteValue(IKeyValueStore store, string prefix, int i)
    {
        var key = prefix + i.ToString(CultureInfo.InvariantCulture);
        switch (i % 3)
        {
            case 0: store.SetInt(key, i); break;
            case 1: store.SetFloat(key, i + 0.5f); break;
            default: store.SetString(key, "v" + i.ToString(CultureInfo.InvariantCulture)); break;
        }
    }
}
