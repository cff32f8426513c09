using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// For unattended online runs (headless with the automatic player): quits once the result screen has
/// been shown for a moment, or when the connection is lost before the match could start.
/// </summary>
public sealed class OnlineAutoExit : Behaviour
{
    /// <summary>Real seconds the result screen stays before quitting.</summary>
    public float resultSeconds = 1f;
    /// <summary>Real seconds without a connection before giving up.</summary>
    public float disconnectedSeconds = 10f;

    private float resultTime, offlineTime;

    /// <summary>Told why, when the run ends without a match (no connection), so the run can say it failed.</summary>
    public Action<string>? failed;

    public static OnlineAutoExit InstallPersistent(GameEngine engine)
    {
        using var _ = EngineContext.Enter(engine);
        var go = new GameObject(engine, "OnlineAutoExit");
        var exit = go.AddComponent<OnlineAutoExit>();
        DontDestroyOnLoad(go);
        return exit;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.statusNetwork != StatusNetwork.Online) return;
        float dt = Time.unscaledDeltaTime;
        if (gm.statusGame == StatusGame.End && gm.Result.Screen != null && gm.Result.Screen.activeSelf)
        {
            resultTime += dt;
            if (resultTime > resultSeconds) Quit("the match is over");
            return;
        }
        var client = NetworkClientLocator.Get(engine);
        bool lost = client == null || client.State == ClientState.Disconnected;
        offlineTime = lost && gm.statusGame != StatusGame.Playing ? offlineTime + dt : 0f;
        if (offlineTime > disconnectedSeconds)
        {
            string why = "no connection to the room server (" + (client?.LastDisconnectCause.ToString() ?? "no client") + ")";
            failed?.Invoke(why);
            Quit(why);
        }
    }

    private void Quit(string why)
    {
        Log.Info("Online run ends: " + why);
        enabled = false;
        engine.NotifyApplicationQuit();
    }
}
