using System.Numerics;
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

/// <summary>Records links instead of opening them.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url) { Opened.Add(url); return DesktopUrlOpener.IsWebLink(url); }
}

/// <summary>
/// One engine with the front end's scenes on the headless host, a simulated wall clock, an in-memory
/// store and stand-ins for the match scenes (empty scenes, so a change of scene can be seen).
/// </summary>
public sealed class MenuRig
{
    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public ManualClock Clock { get; }
    public IKeyValueStore Store => Engine.Store;
    public RecordingUrlOpener Urls { get; } = new();

    public MenuRig(IKeyValueStore? store = null, DateTime? now = null, bool withOfflineScene = true, bool withOnlineScene = false)
    {
        Clock = new ManualClock(now ?? new DateTime(2026, 5, 4, 10, 0, 0));
        Engine = new GameEngine(new EngineOptions { Store = store ?? new InMemoryKeyValueStore(), Clock = Clock, UrlOpener = Urls });
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(SplashScene.Name, SplashScene.Build);
        Engine.Scenes.Register(MainMenuScene.Name, MainMenuScene.Build);
        if (withOfflineScene) Engine.Scenes.Register(MainMenu.SceneOffline, e => _ = new GameObject(e, "MatchStandIn"));
        if (withOnlineScene) Engine.Scenes.Register(MainMenu.SceneOnline, e => _ = new GameObject(e, "OnlineStandIn"));
    }

    /// <summary>
    /// Opens the menu and lets its 2 s fade-in finish, so its buttons can be pressed. Unless
    /// <paramref name="named"/> is false the player already has a name, so the name panel stays closed.
    /// </summary>
    public MenuRig OpenMenu(bool named = true)
    {
        // A named player has been here before: the name panel and the first-match guide are behind them.
        if (named)
        {
            Store.SetString("FirstPlayername", "OK");
            Engine.Profile.GuideOffered = true;
        }
        Engine.Scenes.LoadNow(MainMenuScene.Name);
        Host.RunSeconds(2.2f);
        return this;
    }

    public MainMenu? Menu => MainMenu.Instance;
    public Setting? Setting => Engine.FindObjectOfType<Setting>();
    public SkinMainMenu? Showroom => Engine.FindObjectOfType<SkinMainMenu>();
    public string Scene => Engine.Scenes.activeSceneName;

    /// <summary>Runs past the next 0.2 s refresh.</summary>
    public void Refresh() => Host.RunFrames(14);

    /// <summary>Presses a control as a person would and runs one frame; false when it could not be pressed.</summary>
    public bool Press(UiSelectable control)
    {
        bool landed = Engine.Ui.Press(control);
        Host.RunFrames(1);
        return landed;
    }

    public int Clicks => Engine.Audio.History.Count(h => h.clip == "ClickRight");

    public UiButton Button(string name) => Engine.FindObjectsOfType<UiButton>().FirstOrDefault(b => b.name == name)
        ?? throw new InvalidOperationException($"No visible button '{name}'.");

    /// <summary>A drag of the primary pointer in window pixels, one step per frame, optionally released.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        Engine.Input.PointerDown(from);
        Host.RunFrames(1);
        foreach (var p in path)
        {
            Engine.Input.pointerPosition = p;
            Host.RunFrames(1);
        }
    }

    public void Release()
    {
        Engine.Input.PointerUp(Engine.Input.pointerPosition);
        Host.RunFrames(1);
    }
}
