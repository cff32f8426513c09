using FourCorners.Engine;
using FourCorners.Engine.Window.Hosting;
using FourCorners.Game;

namespace FourCorners.Play;

/// <summary>
/// Plays one automatic match in the window and saves pictures of its moments: the intro flight, a turn
/// with the choice panel open, a capture, and the result screen (used for the pictures under docs/).
/// </summary>
public static class DocsCaptureCommand
{
    public const string Name = "capture-docs";

    public static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var outDir = args.String("--out", "docs");
        int seed = args.Int("--seed", 5);
        int seats = args.Int("--seats", 4, 2, 4);
        var rule = args.Choice("--rule", "International", "International", "Vietnam");
        int quality = args.Int("--quality", 3, 0, 4);
        args.EnsureAllUsed();
        if (!RaylibWindowHost.DisplayAvailable) { stderr.WriteLine($"{Name}: no display (run under xvfb-run)."); return 1; }
        Directory.CreateDirectory(outDir);
        SaveSkinSheet(Path.Combine(outDir, "skins.png"), stdout);

        var engine = new GameEngine(new EngineOptions { Seed = seed, Store = new InMemoryKeyValueStore() });
        engine.Profile.Seats = seats;
        engine.Profile.Rule = rule;
        var wanted = new Dictionary<string, string>
        {
            ["intro"] = Path.Combine(outDir, "match-intro.png"),
            ["choice"] = Path.Combine(outDir, "match-choice-panel.png"),
            ["choice-clicked"] = Path.Combine(outDir, "match-choice-pawn-clicked.png"),
            ["capture"] = Path.Combine(outDir, "match-capture.png"),
            ["result"] = Path.Combine(outDir, "match-result.png"),
        };
        float captureAt = -1f, resultAt = -1f, clickedAt = -1f;
        System.Numerics.Vector2 clickAt = default;
        int requested = 0;
        using (EngineContext.Enter(engine))
        {
            GameBootstrap.Install(engine);
            // The pictures show the level asked for, whatever this machine's speed.
            engine.Session.SlowFrameOfferOff = true;
            var auto = AutoPlayer.InstallPersistent(engine, idleProbability: 0f);
            auto.speedPresses = 2;
            auto.minStepDelay = 0.6f; auto.maxStepDelay = 1.2f;
            MatchRecorder.Current = new MatchRecorder(line =>
            {
                if (captureAt < 0 && line.Contains("\"type\":\"land\"") && !line.Contains("\"captured\":[]")) captureAt = engine.Time.unscaledTime + 0.25f;
            }, 1);
            engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        }
        var options = new WindowOptions { Audio = false, Uncapped = true, EngineFramesPerDraw = 4 };
        var host = new RaylibWindowHost(engine, options);
        host.FrameEnded += f =>
        {
            QualityOverride.Apply(engine.Render, quality);
            engine.Render.renderScale = 1f;
            var gm = GameManager.Instance;
            float now = engine.Time.unscaledTime;
            // Fast between the moments, frame by frame around them.
            options.EngineFramesPerDraw = wanted.ContainsKey("intro") || wanted.ContainsKey("choice") ? 4 : 30;
            if (gm == null) return;
            if (wanted.ContainsKey("intro") && now > 1.4f) Take("intro");
            if (wanted.ContainsKey("choice") && gm.Hud.ChoicePanel != null && gm.Hud.ChoicePanel.activeInHierarchy) { options.EngineFramesPerDraw = 1; Take("choice"); }
            else if (wanted.ContainsKey("choice-clicked")) ClickAPawn(now);
            if (captureAt >= 0 && wanted.ContainsKey("capture")) { options.EngineFramesPerDraw = 1; if (now >= captureAt) Take("capture"); }
            // The result screen once it has slid in and no full-window ad covers it; an ad offered with the
            // result is closed as a person would, once it lets itself be closed.
            var ad = (engine.Ads as LocalAdsService)?.Overlay;
            bool covered = ad != null;
            if (ad != null && ad.closeButton.interactable) engine.Ui.Press(ad.closeButton);
            bool resultShown = gm.statusGame == StatusGame.End && gm.Result.IsShown;
            if (resultShown && !covered && resultAt < 0) resultAt = now + 1.5f;
            if (resultShown && covered) resultAt = -1f;
            if (resultAt >= 0 && wanted.ContainsKey("result")) { options.EngineFramesPerDraw = 1; if (now >= resultAt) Take("result"); }
            // A picture asked for now is saved while the next frame is drawn.
            if (wanted.Count == 0 && host.SavedScreenshots.Count == requested || f.frame > 20000) host.Stop();
        };
        host.Run();
        foreach (var p in host.SavedScreenshots) stdout.WriteLine($"saved {p}");
        foreach (var missing in wanted.Keys) stderr.WriteLine($"{Name}: no picture of the {missing} (the match did not show it).");
        return wanted.Count == 0 && host.SavedScreenshots.Count == requested ? 0 : 1;

        // A later choice among two pawns or more: a click through the pointer on a pawn the panel has not
        // highlighted, and its picture once it has been selected.
        void ClickAPawn(float now)
        {
            var chooser = engine.FindObjectOfType<PawnPicker>()?.Chooser();
            var camera = engine.FindObjectOfType<Camera>();
            if (chooser == null || camera == null) { clickedAt = -1f; return; }
            options.EngineFramesPerDraw = 1;
            var movable = chooser.movablePawns;
            if (clickedAt < 0 && movable.Count >= 2)
            {
                var pawn = movable[(chooser.choiceIndex + 1) % movable.Count];
                if (CameraRay.ToScreen(camera, engine.Screen, pawn.transform.position + new System.Numerics.Vector3(0f, 1f, 0f)) is not { } at) return;
                clickAt = at;
                engine.Input.PointerDown(at);
                clickedAt = now;
            }
            else if (clickedAt >= 0 && now < clickedAt + 0.1f) engine.Input.PointerUp(clickAt);
            else if (clickedAt >= 0 && now > clickedAt + 0.5f) Take("choice-clicked");
        }

        void Take(string key)
        {
            if (!wanted.Remove(key, out var path)) return;
            host.RequestScreenshot(path);
            requested++;
        }
    }

    /// <summary>The 22 portraits, rendered from the skin models, on one sheet.</summary>
    private static void SaveSkinSheet(string path, TextWriter stdout)
    {
        const int cell = 128, cols = 11;
        var sheet = new Texture("Skins", cols * cell, 2 * cell);
        sheet.Fill(new Color(0.2f, 0.24f, 0.32f));
        for (int k = 0; k < PawnLooks.Count; k++)
        {
            var p = PawnPortraits.Render(k, cell);
            int ox = k % cols * cell, oy = k / cols * cell;
            for (int y = 0; y < cell; y++)
                for (int x = 0; x < cell; x++) sheet.BlendPixel(ox + x, oy + y, p.GetPixel(x, y));
        }
        if (FourCorners.Engine.Window.Rendering.TexturePng.Save(sheet, path)) stdout.WriteLine($"saved {path}");
    }
}
