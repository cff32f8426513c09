using System.Diagnostics;
using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>Typing into the real window: every character typed reaches the game, however the frame's polls fall.</summary>
[Collection("Window")]
public class TypingWindowTests
{
    private sealed class TypedCollector : Behaviour
    {
        public readonly System.Text.StringBuilder Seen = new();
        protected override void Update() => Seen.Append(engine.Input.typedText);
    }

    private static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output;
    }

    [WindowFact]
    public void Every_character_typed_at_a_steady_pace_reaches_the_game()
    {
        if (!HasXdotool) return; // CI installs xdotool; without it there is nothing to type with
        const string text = "abcdefghijklmnopqrstuvwxyz0123456789";
        string title = "Typing " + Guid.NewGuid().ToString("N")[..8];
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        TypedCollector? collector = null;
        engine.Scenes.Register("Typing", e => collector = new GameObject(e, "Collector").AddComponent<TypedCollector>());
        engine.Scenes.LoadNow("Typing");
        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false, Title = title, Width = 320, Height = 200 });
        var typist = new Thread(() =>
        {
            Thread.Sleep(1500);
            string id = Xdotool("search", "--sync", "--name", title).Trim().Split('\n')[0];
            Xdotool("type", "--window", id, "--delay", "70", text);
            Thread.Sleep(1000);
            host.Stop();
        });
        var watchdog = new Timer(_ => host.Stop(), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        typist.Start();
        host.Run();
        typist.Join();
        watchdog.Dispose();
        Assert.Equal(text, collector!.Seen.ToString());
    }
}
