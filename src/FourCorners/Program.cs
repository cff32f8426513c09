/*
 * Turns the two expected failures, a wrong command line and an unusable output file, into a
 * message on standard error and exit code 2; other exceptions escape.
 */
namespace FourCorners;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return CommandDispatcher.Run(args, Console.Out, Console.Error);
        }
        catch (OutputFileException e)
        {
            Console.Error.WriteLine($"fourcorners: {e.Message}");
            return 2;
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"fourcorners: {e.Message}");
            Console.Error.WriteLine("Run 'fourcorners --help' for the options.");
            return 2;
        }
    }
}
