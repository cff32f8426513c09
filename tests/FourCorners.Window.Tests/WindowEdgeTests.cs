using System.Diagnostics;

namespace FourCorners.Window.Tests;

/// <summary>The game in its own window, handled from outside as a desktop would: F12, and a close from outside.</summary>
[Collection("Window")]
public class WindowEdgeTests
{
    [WindowFact]
    public void F12PicturesGoBesideTheProfileAndAWindowClosedFromOutsideEndsTheGameCleanly()
    {
        if (!XdotoolRunner.Available) return; // CI installs xdotool; without it there is nothing to press F12 with
        var dir = Directory.CreateTempSubdirectory("fourcorners-edges").FullName;
        var work = Directory.CreateDirectory(Path.Combine(dir, "work")).FullName;
        var profile = Path.Combine(dir, "profile");
        var exe = Path.Combine(AppContext.BaseDirectory, "fourcorners");
        var info = new ProcessStartInfo(exe) { WorkingDirectory = work, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The game's own picture after its first second says it draws and reads its keys; it quits by itself
        // only long after the test has closed its window.
        var ready = Path.Combine(dir, "ready.png");
        foreach (var a in new[] { "--scene", "MainMenu", "--profile", profile, "--screenshot", "1:" + ready, "--quit-after", "600", "--width", "640", "--height", "360" })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync(); // read, so a full pipe never holds the game up
        try
        {
            // Each wait is for the event, bounded generously: a loaded machine starts and draws slowly.
            Assert.True(WaitFor(() => File.Exists(ready) || game.HasExited, 120), "the game drew nothing within two minutes");
            Assert.False(game.HasExited, $"the game ended early: {(game.HasExited ? stderr.Result : "")}");
            string window = XdotoolRunner.Run("search", "--pid", game.Id.ToString()).Split('\n').LastOrDefault() ?? "";
            Assert.NotEqual("", window);
            // To this window, whichever window of another test has the focus.
            XdotoolRunner.Run("keydown", "--window", window, "F12");
            Thread.Sleep(150);
            XdotoolRunner.Run("keyup", "--window", window, "F12");
            var pictures = Path.Combine(profile, "screenshots");
            Assert.True(WaitFor(() => Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length >= 1, 60), "no F12 picture beside the profile");
            Assert.False(game.HasExited, "the game ended before its window was closed");
            XdotoolRunner.Run("windowclose", window);
            Assert.True(game.WaitForExit(20_000), "the game did not end after its window was closed");
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {stderr.Result}");
            Assert.Contains("closed from outside", stderr.Result);
            Assert.DoesNotContain("X Error", stderr.Result);
            Assert.Empty(Directory.GetFiles(work, "*.png"));
            Assert.True(File.Exists(Path.Combine(profile, "profile.db")), "the profile was not kept");
        }
        finally
        {
            if (!game.HasExited) game.Kill(true);
            Directory.Delete(dir, true);
        }
    }

    private static bool WaitFor(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    [WindowFact]
    public void A_display_that_refuses_the_window_is_a_message_and_no_crash()
    {
        if (!OperatingSystem.IsLinux()) return; // the X display is Linux's
        var dir = Directory.CreateTempSubdirectory("fourcorners-nodisplay").FullName;
        try
        {
            var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "fourcorners")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--scene", "RenderDemo", "--quit-after", "1", "--profile", Path.Combine(dir, "profile") }) info.ArgumentList.Add(a);
            // A display nobody serves: the drawing library alone would go on and crash on its first texture.
            info.Environment["DISPLAY"] = ":" + (60000 + Environment.ProcessId % 5000);
            using var game = Process.Start(info)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            string stderr = game.StandardError.ReadToEnd();
            Assert.True(game.WaitForExit(60_000), "the game did not end without a display");
            Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}: {stderr}");
            Assert.Contains("the window could not be opened", stderr);
            Assert.Contains("accepts no connection", stderr);
            _ = stdout.Result;
        }
        finally { Directory.Delete(dir, true); }
    }
}
