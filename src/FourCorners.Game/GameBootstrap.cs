using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// Prepares an engine to run the game, in the window and headless alike: registers the scenes and
/// installs the objects that live across scenes (the interface-sound player, the ad manager).
/// </summary>
public static class GameBootstrap
{
    /// <summary>Scenes in build order. Each entry is added by the code that builds that scene.</summary>
    public static IEnumerable<(string name, Action<GameEngine> build)> Scenes()
    {
        // The splash first: build index 0 is where the game starts.
        yield return (SplashScene.Name, SplashScene.Build);
        yield return (MainMenuScene.Name, MainMenuScene.Build);
        yield return (GameplayOfflineScene.Name, GameplayOfflineScene.Build);
        yield return (GameplayOnlineScene.Name, GameplayOnlineScene.Build);
    }

    public static void Install(GameEngine engine)
    {
        using var _ = EngineContext.Enter(engine);
        foreach (var (name, build) in Scenes())
            if (!engine.Scenes.Exists(name)) engine.Scenes.Register(name, build);
        InstallSoundManager(engine);
        AdsSceneParts.InstallAdManager(engine);
        engine.Profile.WriteFirstRunValuesAtLaunch();
        // The window prepares every level's programs ahead, so changing the level costs no slow frame.
        engine.Render.prepareFor = QualityLevel.Levels.Select(level =>
        {
            var settings = new RenderSettings();
            level.ApplyTo(settings);
            return settings;
        }).ToArray();
        // An online match left last time without a word (the game killed) and not gone back into costs what quitting does.
        if (OnlineRejoin.SettleAbandonedMatch(engine.Profile, DateTimeOffset.UtcNow.ToUnixTimeSeconds()))
            engine.Log.Info("The online match left last time without coming back counts as quit");
    }

    /// <summary>The sound manager with its synthesised clips; a second install keeps the first.</summary>
    public static SoundManager InstallSoundManager(GameEngine engine)
    {
        using var _ = EngineContext.Enter(engine);
        if (SoundManager.Instance != null) return SoundManager.Instance;
        var go = new GameObject(engine, "SoundManager");
        go.AddComponent<AudioSource>();
        var clickRight = SynthSounds.Click();
        var clickWrong = SynthSounds.Wrong();
        var manager = new SoundManager
        {
            clickRight = clickRight,
            clickWrong = clickWrong,
            soundGunHit = SoundTemplate("SoundGunHit", SynthSounds.GunHit()),
            soundJump = SoundTemplate("SoundJump", SynthSounds.Jump()),
            soundCoin = SoundTemplate("SoundCoin", SynthSounds.Coin()),
        };
        go.AddComponent(manager);
        return manager;
    }

    private static Template SoundTemplate(string name, AudioClip clip) => new(name, e =>
    {
        var go = new GameObject(e, name);
        go.AddComponent<AudioSource>().clip = clip;
        return go;
    });
}
