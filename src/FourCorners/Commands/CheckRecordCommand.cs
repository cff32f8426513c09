using FourCorners.Game;

namespace FourCorners.Commands;

/// <summary>check-record FILE: verifies that a match record written by simulate is consistent.</summary>
public static class CheckRecordCommand
{
    public const string Name = "check-record";

    public static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var path = args.String("--file") ?? args.Positional() ?? throw new UsageException("check-record needs the record file.");
        args.EnsureAllUsed();
        if (!File.Exists(path)) throw new UsageException($"no record file '{path}'.");
        RecordChecker checker;
        try
        {
            checker = RecordChecker.CheckFile(path);
        }
        catch (IOException e)
        {
            stderr.WriteLine($"fourcorners: cannot read '{path}': {e.Message}");
            return 1;
        }
        stdout.WriteLine(checker.Report());
        // A record with no match in it (empty, or cut before its first line) proves nothing.
        if (checker.matchCount == 0)
        {
            stderr.WriteLine($"fourcorners: '{path}' holds no match: not a record.");
            return 1;
        }
        return checker.ok ? 0 : 1;
    }
}
