using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;

namespace FourCorners.Window.Tests;

/// <summary>Typing into the real window: every character typed reaches the game, however the frame's polls fall.</summary>
[Collection("Window")]
public class TypingWindowTests
{
    private sealed class TypedCollector : Behaviour
    {
        private readonly System.Text.StringBuilder seen = new();
        public string Seen { get { lock (seen) return seen.ToString(); } }
        protected override void Update() { lock (seen) seen.Append(engine.Input.typedText); }
    }

    [WindowFact]
    public void Every_character_typed_at_a_steady_pace_reaches_the_game()
    {
        if (!XdotoolRunner.Available) return; // CI installs xdotool; without it there is nothing to type with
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
            string id = XdotoolRunner.Run("search", "--sync", "--name", title).Split('\n')[0];
            XdotoolRunner.Run("type", "--window", id, "--delay", "70", text);
            // The window takes the last keys in its next frames; on a loaded machine those come late.
            var typed = System.Diagnostics.Stopwatch.StartNew();
            while (collector!.Seen.Length < text.Length && typed.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
            Thread.Sleep(1000); // and nothing more (no key twice) arrives after the last
            host.Stop();
        });
        var watchdog = new Timer(_ => host.Stop(), null, TimeSpan.FromSeconds(90), Timeout.InfiniteTimeSpan);
        typist.Start();
        host.Run();
        typist.Join();
        watchdog.Dispose();
        Assert.Equal(text, collector!.Seen);
    }
}
