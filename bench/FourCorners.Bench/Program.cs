using FourCorners.Bench;

// Plain measurements that print medians: "store" (profile set latency), "engine" (frame and fixed-step cost),
// "match" (whole headless bot matches: game seconds per wall second, matches per second by --parallel),
// "physics" (fixed step of the die tray while the die tumbles and while it sleeps),
// "frames" (the window's frame times for the match and the menu at every graphics level, beside the floor).
var benches = new Dictionary<string, Func<string[], int>>
{
    ["store"] = StoreBench.Run,
    ["engine"] = EngineBench.Run,
    ["match"] = MatchBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["frames"] = FramesBench.Run,
};

if (args.Length == 0 || !benches.TryGetValue(args[0], out var bench))
{
    Console.Error.WriteLine($"usage: FourCorners.Bench <{string.Join("|", benches.Keys)}> [options]");
    return 2;
}
return bench(args[1..]);
