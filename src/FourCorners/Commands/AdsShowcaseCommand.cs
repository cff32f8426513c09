using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Game;

namespace FourCorners.Commands;

/// <summary>
/// Hidden tool: opens the real window, walks through the ads (the menu's banner, the interstitial after
/// a match, the double-coins video on the result screen) and saves a picture of each. It uses a profile
/// in memory, quick ad loads that never fail, and ends the match by decree once play has begun, so the
/// run takes seconds; the screens themselves are the game's own.
/// </summary>
public static class AdsShowcaseCommand
{
    public const string Name = "ads-showcase";

    private sealed class Step
    {
        public string what = null!; // filled when the object is built, before any use
        public Func<bool> ready = null!; // filled when the object is built, before any use
        public Action act = null!; // filled when the object is built, before any use
    }

    public static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var outDir = args.String("--out", "docs");
        args.EnsureAllUsed();
        if (!RaylibWindowHost.DisplayAvailable)
        {
            stderr.WriteLine($"{Name}: no display to open the window on (set DISPLAY, or run under xvfb-run).");
            return 1;
        }
        Directory.CreateDirectory(outDir);

        var clock = new ManualClock(new DateTime(2026, 12, 23, 10, 0, 30));
        var engine = new GameEngine(new EngineOptions { Store = new InMemoryKeyValueStore(), Clock = clock, Seed = 3 });
        engine.Profile.NameChosen = true;
        engine.Profile.PlayerName = "Ann";
        engine.Profile.Seats = 4;
        engine.Ads = new LocalAdsService(engine, new LocalAdsOptions
        {
            loadSeconds = 0.3f, failureProbability = 0, interstitialCloseDelay = 1.5f, rewardedVideoSeconds = 4f,
        });
        var ads = (LocalAdsService)engine.Ads;
        GameBootstrap.Install(engine);
        // The pictures show the ads, not the offer to lower the graphics that a busy machine would bring.
        engine.Session.SlowFrameOfferOff = true;
        using (EngineContext.Enter(engine)) engine.Scenes.LoadNow(MainMenuScene.Name);

        var host = new RaylibWindowHost(engine, new WindowOptions { Audio = false });
        double now = 0, mark = 0;
        string Shot(string file) => Path.Combine(outDir, file);
        bool After(double seconds) => now - mark >= seconds;
        GameManager? Gm() => GameManager.Instance;

        var steps = new List<Step>
        {
            new() { what = "banner on the menu", ready = () => ads.VisibleBanner != null && After(3), act = () => host.RequestScreenshot(Shot("ads-menu-banner.png")) },
            new() { what = "start a match", ready = () => After(0.5), act = () =>
            {
                clock.Advance(TimeSpan.FromMinutes(1)); // a new minute: the interstitial gate opens
                engine.Scenes.LoadScene(MainMenu.SceneOffline);
            } },
            new() { what = "play begins", ready = () => Gm()?.statusGame == StatusGame.Playing && engine.Session.InterstitialLoaded
                && engine.Session.RewardedVideoLoaded, act = () =>
            {
                int[] points = { 1130, 870, 640, 910 };
                var tables = engine.FindObjectsOfType<Table>();
                for (int i = 0; i < tables.Count; i++) tables[i].point = points[i % points.Length];
                Gm()!.statusGame = StatusGame.End;
            } },
            new() { what = "interstitial after the match", ready = () => ads.Overlay != null && After(1.2), act = () => host.RequestScreenshot(Shot("ads-interstitial-after-match.png")) },
            new() { what = "close the interstitial", ready = () => ads.Overlay?.closeButton.interactable == true, act = () => engine.Ui.Press(ads.Overlay!.closeButton) },
            new() { what = "press double coins", ready = () => ads.Overlay == null && After(0.8), act = () => engine.Ui.Press(Gm()!.Result.DoubleCoinsButton!) },
            new() { what = "video running", ready = () => ads.Overlay?.isRewardedVideo == true && ads.Overlay.progress >= 0.5f, act = () => host.RequestScreenshot(Shot("ads-rewarded-video.png")) },
            new() { what = "close the watched video", ready = () => ads.Overlay?.completed == true && After(0.5), act = () => engine.Ui.Press(ads.Overlay!.closeButton) },
            new() { what = "coins doubled", ready = () => Gm()?.Result.DoubleCoinsButton!.interactable == false && After(0.6), act = () => host.RequestScreenshot(Shot("ads-result-double-coins.png")) },
            new() { what = "done", ready = () => host.SavedScreenshots.Count >= 4, act = engine.NotifyApplicationQuit },
        };

        int next = 0;
        host.FrameEnded += f =>
        {
            now = f.realSeconds;
            if (next < steps.Count && steps[next].ready())
            {
                stdout.WriteLine($"{now,6:0.0}s {steps[next].what}");
                steps[next].act();
                next++;
                mark = now;
            }
            if (now > 120 && next < steps.Count)
            {
                stderr.WriteLine($"{Name}: stuck waiting for: {steps[next].what}");
                next = steps.Count;
                engine.NotifyApplicationQuit();
            }
        };
        host.Run();
        foreach (var path in host.SavedScreenshots) stdout.WriteLine($"screenshot {path}");
        return host.SavedScreenshots.Count >= 4 ? 0 : 1;
    }
}
