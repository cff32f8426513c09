using FourCorners.Engine;
using FourCorners.Engine.Window.Demo;
using FourCorners.Game;

namespace FourCorners.Play;

/// <summary>Prepares an engine for the play command: the game's scenes and the automatic player.</summary>
public static class PlaySetup
{
    /// <summary>The scene the game starts in when none is asked for (the first registered one otherwise).</summary>
    public const string StartScene = "Splash";

    public static void Install(GameEngine engine)
    {
        using var _ = EngineContext.Enter(engine);
        FourCorners.Game.GameBootstrap.Install(engine);
        // The renderer's own test scene, for checking the window and measuring it apart from the game.
        if (!engine.Scenes.Exists(RenderDemoScene.Name)) engine.Scenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);
    }

    /// <summary>Turns on the automatic player for the person's seats (setting the match speed 1-3 when
    /// <paramref name="speed"/> is above 0); false when this build has none.</summary>
    public static bool EnableAutoplay(GameEngine engine, int speed = 0)
    {
        var player = FourCorners.Game.AutoPlayer.InstallPersistent(engine);
        player.targetSpeed = speed;
        return true;
    }

    /// <summary>The scene to open: the one asked for, else the start scene, else the first game scene.</summary>
    public static string ChooseScene(GameEngine engine, string? requested)
    {
        if (requested != null)
        {
            var match = engine.Scenes.Names.FirstOrDefault(n => string.Equals(n, requested, StringComparison.OrdinalIgnoreCase));
            return match ?? throw new UsageException($"there is no scene '{requested}'; scenes: {string.Join(", ", engine.Scenes.Names)}.");
        }
        if (engine.Scenes.Exists(StartScene)) return StartScene;
        return engine.Scenes.Names.FirstOrDefault(n => n != RenderDemoScene.Name) ?? RenderDemoScene.Name;
    }
}
