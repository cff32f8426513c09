/*
 * Collects the command names the README mentions and the dispatcher's keys, then checks each
 * against both the dispatcher and the help text.
 */
using System.Text.RegularExpressions;

namespace FourCorners.Window.Tests;

/// <summary>What the README tells a newcomer to run, --help names too.</summary>
public class HelpTextTests
{
    /// <summary>
    /// Climbs from the test binaries towards the root and takes the first folder holding both the
    /// file and a "src" folder, so a README copied beside the binaries does not match by itself.
    /// </summary>
    private static string RepositoryFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, name);
            if (File.Exists(path) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return path;
        }
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void HelpNamesEveryCommandOfTheReadmeAndOfTheDispatcher()
    {
        var readme = File.ReadAllText(RepositoryFile("README.md"));
        // Group 1 catches a name after a backtick, group 2 one at the start of a line with a space
        // after it.
        var named = Regex.Matches(readme, @"`fourcorners ([a-z][a-z-]+)\b|^fourcorners ([a-z][a-z-]+) ", RegexOptions.Multiline)
            .Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value)
            .Where(c => c != "ARGS")
            .ToHashSet();
        // Two known names prove that the pattern still finds commands; with an empty set the loop
        // would check the dispatcher's keys alone.
        Assert.Contains("capture-docs", named);
        Assert.Contains("ads-showcase", named);
        var commands = FourCorners.CommandDispatcher.Commands.Keys.Where(k => k != FourCorners.Commands.ProfileWriterCommand.Name);
        foreach (var command in named.Concat(commands).Distinct())
        {
            Assert.True(FourCorners.CommandDispatcher.Commands.ContainsKey(command), $"the README names '{command}', which is no command");
            Assert.Contains("fourcorners " + command, FourCorners.HelpText.Text);
        }
    }
}
