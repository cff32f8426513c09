using FourCorners.Engine;
using FourCorners.Game;

namespace FourCorners.Game.Tests.Scenes;

/// <summary>The real offline match scene on the headless host, with the stored choices a test gives.</summary>
internal static class OfflineMatchScene
{
    public static (GameEngine engine, HeadlessHost host, GameManager gm) Load(int seats, int mode, int seed,
        string rule = "Vietnam", int width = 1280, int height = 720)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed, ScreenWidth = width, ScreenHeight = height });
        engine.Store.SetInt("SizeRoom", seats);
        engine.Store.SetInt("ModeGame", mode);
        engine.Store.SetString("Rule", rule);
        GameBootstrap.Install(engine);
        engine.Scenes.LoadNow(GameplayOfflineScene.Name);
        return (engine, new HeadlessHost(engine), GameManager.Instance!);
    }
}
