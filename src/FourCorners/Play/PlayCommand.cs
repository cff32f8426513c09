/*
 * Runs one game from command line to exit code. Options are parsed and output paths checked before
 * the profile is opened and the engine built. Then PlaySetup installs the scenes, the network,
 * automatic player, friend room and recorder are attached, and only then is the scene loaded and
 * handed to GameHostRunner. One RunFailure is shared by the setup helpers and the runner, so a
 * reason noted by a callback becomes exit code 1 in a headless run.
 */
using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Play;

/// <summary>The play command: opens the game in the window (or headless) with the options of the command line.</summary>
public static class PlayCommand
{
    public static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var options = PlayOptions.Parse(args);
        args.EnsureAllUsed();

        // Output files first: a path that cannot be written stops the command before anything starts.
        foreach (var shot in options.screenshots) OutputFile.CheckWritable(shot.path, "picture");
        using var record = options.recordFile == null ? null : OutputFile.Create(options.recordFile, "record file");

        var log = new EngineLog { Level = options.logLevel };
        var opened = ProfileStore.Open(ProfileLocation.Resolve(options.profileDir), log);
        if (!string.IsNullOrEmpty(opened.Notice)) stderr.WriteLine($"fourcorners: {opened.Notice}");

        var engine = new GameEngine(new EngineOptions { Seed = options.seed, Store = opened.Store, ProfileHealth = opened.Health, LogLevel = options.logLevel });
        engine.Log.Sink = (level, line) => stderr.WriteLine($"[{level}] {line}");
        if (options.adsFailure is double failure)
            engine.Ads = new LocalAdsService(engine, new LocalAdsOptions { failureProbability = failure });
        Net.Client.RoomClient? network = null;
        try
        {
            PlaySetup.Install(engine);
            var scene = PlaySetup.ChooseScene(engine, options.scene);
            if (options.autoplay && !PlaySetup.EnableAutoplay(engine, options.speed))
                throw new UsageException("--autoplay: the automatic player is not part of this build.");
            // The room-server client; an unattended online run quits when its match is over.
            network = OnlineSetup.Attach(engine, options.serverHost, options.serverPort, stderr);
            // Must come before LoadNow below: it works by subscribing to SceneLoaded, and a scene
            // loaded earlier would keep its normal send rate.
            OnlineSetup.KeepSendRateWithClock(engine, options.clockFactor);
            var runFailure = new RunFailure();
            if (options.autoplay && options.headless) OnlineAutoExit.InstallPersistent(engine).failed = runFailure.Fail;
            if (options.friend != null) FriendRoomSetup.Ask(engine, options.friend, options.headless, stdout, stderr, runFailure.Fail);
            if (record != null)
                using (EngineContext.Enter(engine)) MatchRecorder.Current = new MatchRecorder(record.WriteLine, 1);

            using (EngineContext.Enter(engine)) engine.Scenes.LoadNow(scene);
            var runner = new GameHostRunner(engine, options, stdout, stderr) { Record = record, Failure = runFailure };
            int code = options.headless ? runner.RunHeadless() : runner.RunWindow();
            // Closed here, ahead of the using, so that a failure while closing is also seen by
            // ThrowIfFailed and replaces the exit code. Dispose therefore runs twice on this path.
            record?.Dispose();
            record?.ThrowIfFailed();
            return code;
        }
        finally
        {
            // Also reached when setup throws, for example on an unknown scene; network is still
            // null if Attach was not reached or online play is off.
            network?.Dispose();
            (opened.Store as IDisposable)?.Dispose();
        }
    }
}
