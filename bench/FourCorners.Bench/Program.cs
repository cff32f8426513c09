using FourCorners.Bench;

// Plain measurements that print medians: "store" (profile set latency), "engine" (frame and fixed-step cost).
var benches = new Dictionary<string, Func<string[], int>>
{
    ["store"] = StoreBench.Run,
    ["engine"] = EngineBench.Run,
};

if (args.Length == 0 || !benches.TryGetValue(args[0], out var bench))
{
    Console.Error.WriteLine($"usage: FourCorners.Bench <{string.Join("|", benches.Keys)}> [options]");
    return 2;
}
return bench(args[1..]);
