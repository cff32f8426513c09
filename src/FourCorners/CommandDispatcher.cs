/*
 * Sends the program's arguments to one command and returns that command's exit code. Only the
 * first argument decides: a help word prints the help text, a word without a leading dash is
 * looked up in Commands, and anything else, including no arguments at all, starts the game.
 */
namespace FourCorners;

/// <summary>Picks the command from the first argument: play (default) or one of the tools.</summary>
public static class CommandDispatcher
{
    public static readonly Dictionary<string, Func<ArgReader, TextWriter, TextWriter, int>> Commands = new()
    {
        [FourCorners.Commands.ProfileWriterCommand.Name] = FourCorners.Commands.ProfileWriterCommand.Run,
        [FourCorners.Play.DocsCaptureCommand.Name] = FourCorners.Play.DocsCaptureCommand.Run,
        [FourCorners.Commands.AdsShowcaseCommand.Name] = FourCorners.Commands.AdsShowcaseCommand.Run,
        [FourCorners.Commands.SimulateCommand.Name] = FourCorners.Commands.SimulateCommand.Run,
        [FourCorners.Commands.CheckRecordCommand.Name] = FourCorners.Commands.CheckRecordCommand.Run,
        [FourCorners.Commands.ReplayCommand.Name] = FourCorners.Commands.ReplayCommand.Run,
        ["dice-fairness"] = FourCorners.Commands.DiceFairnessCommand.Run,
    };

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h" || args[0] == "help"))
        {
            stdout.WriteLine(HelpText.Text);
            return 0;
        }
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            if (!Commands.TryGetValue(args[0], out var command))
                throw new UsageException($"unknown command '{args[0]}'.");
            // The command's name is dropped here, or the reader would offer it as a positional
            // argument.
            return command(new ArgReader(args.Skip(1)), stdout, stderr);
        }
        // Here the first argument is already an option of play, so nothing is skipped.
        return FourCorners.Play.PlayCommand.Run(new ArgReader(args), stdout, stderr);
    }
}
