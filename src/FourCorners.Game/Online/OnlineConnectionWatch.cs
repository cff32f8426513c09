using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// Watches the online connection for the match scene and tells the player what goes wrong, in words:
/// before the match, a connection that fails or a search that finds nobody ends on a panel with the
/// reason, RETRY and MENU, and the Energy back; during the match a quiet or lost line shows a banner
/// (the board stays as it is and the match waits), an opponent whose connection is lost shows
/// "Player n reconnecting…" with a countdown, and a connection that does not come back within
/// <see cref="OnlineOutcome.ReconnectSeconds"/> ends the match with "Connection lost".
/// </summary>
public sealed class OnlineConnectionWatch : NetworkBehaviour
{
    public static OnlineConnectionWatch? Instance
    {
        get => Singleton<OnlineConnectionWatch>.Instance;
        set => Singleton<OnlineConnectionWatch>.Instance = value;
    }

    // Scene parts (set by the scene builder).
    public GameObject? banner;
    public UiText? bannerText;
    public GameObject? panel;
    public UiText? panelTitle, panelText;
    public UiButton? retryButton;

    /// <summary>Real seconds of searching after which the search ends with "No player found".</summary>
    public float searchTimeoutSeconds = 60f;
    /// <summary>Real seconds without a word from the server after which the banner warns (the library pings every second).</summary>
    public float quietSeconds = 1.5f;
    public float reconnectSeconds = OnlineOutcome.ReconnectSeconds;

    /// <summary>The match ended here (failure panel or connection lost): nothing more is watched.</summary>
    public bool Ended { get; private set; }
    /// <summary>What the panel says (for logs and tests).</summary>
    public string EndTitle { get; private set; } = "";
    public string EndText { get; private set; } = "";
    /// <summary>Wall-clock seconds the local connection has been lost (or quiet) during the match.</summary>
    public float LostSeconds { get; private set; }
    /// <summary>The banner is showing.</summary>
    public bool BannerShown => banner != null && banner.activeSelf;

    /// <summary>The match has begun here (the opponent was met): a lost connection is now a match's, not a search's.</summary>
    public bool InMatch { get; private set; }
    /// <summary>Wall-clock seconds between two attempts to connect again while the connection is lost.</summary>
    public float reconnectEverySeconds = 2f;

    private float sinceReconnect;
    /// <summary>The countdowns count wall-clock seconds, not game frames.</summary>
    private WallFrameTimer wall;
    /// <summary>Wall-clock start of the search: it waits for another person, so a fast game clock (--clock-factor) must not shorten it.</summary>
    private DateTime? searchStartedUtc;
    private bool searched, playHadBegun, frozen, connectTried;
    private int opponentActor;
    private readonly Dictionary<int, float> awaySeconds = new();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        banner?.SetActive(false);
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        var client = Network;
        float dt = wall.SinceLast(engine.Clock);
        if (Ended || gm == null || client == null) return;
        if (client.State != ClientState.PeerCreated) connectTried = true;
        // The online match scene opens in Start, searches once in a room, and starts again when the opponent is there.
        if (gm.statusGame == StatusGame.SearchingForPlayer) searched = true;
        bool inMatch = searched && gm.statusGame is StatusGame.Start or StatusGame.Playing;
        if (!inMatch && gm.statusGame != StatusGame.End)
        {
            WatchSearch(gm, client);
            return;
        }
        if (!inMatch) return;
        InMatch = true;
        if (gm.statusGame == StatusGame.Playing) playHadBegun = true;
        if (opponentActor == 0) opponentActor = OpponentActor(gm);
        WatchMatch(gm, client, dt);
    }

    // ----- before the match -----

    private void WatchSearch(GameManager gm, INetworkClient client)
    {
        if (connectTried && client.State == ClientState.Disconnected)
        {
            Fail(gm, "No connection", OnlineOutcome.ConnectionFailure(client.LastDisconnectCause, client.LastDisconnectReason));
            return;
        }
        var now = engine.Clock.UtcNow;
        searchStartedUtc ??= now;
        if ((now - searchStartedUtc.Value).TotalSeconds > searchTimeoutSeconds)
        {
            string text = client.InRoom
                ? $"Nobody else searched for a {gm.settings.rule} match in {searchTimeoutSeconds:0} seconds."
                : $"The room server could not be reached in {searchTimeoutSeconds:0} seconds.";
            Fail(gm, "No player found", text);
        }
    }

    public override void OnCreateRoomFailed(short returnCode, string message)
    {
        // A room for a friend that cannot be made is told on the friend's panel.
        if (FriendRoom.Current is { Requested: true }) return;
        var gm = GameManager.Instance;
        if (gm != null && !Ended) Fail(gm, "No room", "The room server could not open a room: " + RemoteCallRegistry.Printable(message) + ".");
    }

    /// <summary>Ends the search on the panel: the reason, the Energy back, RETRY and MENU.</summary>
    public void Fail(GameManager gm, string title, string reason)
    {
        ReturnEnergy(gm);
        Show(title, reason + " Your 3 Energy are back.");
        Log.Warning($"Online: {title}: {reason}");
        Network?.Disconnect();
    }

    // ----- during the match -----

    private void WatchMatch(GameManager gm, INetworkClient client, float dt)
    {
        bool lost = client.State == ClientState.Disconnected || !client.InRoom ||
                    client.MillisecondsSinceHeard > quietSeconds * 1000f;
        if (lost)
        {
            LostSeconds += dt;
            Freeze(true);
            int left = Math.Max(0, (int)MathF.Ceiling(reconnectSeconds - LostSeconds));
            ShowBanner($"Connection lost - trying to reconnect… {left}");
            if (LostSeconds >= reconnectSeconds) { EndConnectionLost(gm); return; }
            // Once the line is down for good, connect again every few seconds; the connector goes back into the seat.
            sinceReconnect += dt;
            if (client.State == ClientState.Disconnected && sinceReconnect >= reconnectEverySeconds)
            {
                sinceReconnect = 0f;
                engine.FindObjectOfType<RandomRoomConnector>()?.Reconnect();
            }
            return;
        }
        LostSeconds = 0f;
        sinceReconnect = reconnectEverySeconds;
        // Back in the room: the match waits until the board has come (a game started afresh) or the returning player has asked.
        var rejoin = OnlineRejoin.Instance;
        if (rejoin != null && (rejoin.AwaitingBoard || rejoin.WaitingForReturner))
        {
            Freeze(true);
            if (rejoin.WaitingForReturner) ShowBanner($"Player {OpponentSeat(gm) + 1} is back…");
            else banner?.SetActive(false);
            return;
        }
        // The opponent's seat held by the server while its connection is lost.
        var room = client.CurrentRoom;
        int away = room != null && opponentActor != 0 && room.Away.Contains(opponentActor) ? opponentActor : 0;
        if (away != 0)
        {
            awaySeconds[away] = (awaySeconds.TryGetValue(away, out var s) ? s : 0f) + dt;
            Freeze(true);
            int left = Math.Max(0, (int)MathF.Ceiling(reconnectSeconds - awaySeconds[away]));
            ShowBanner($"Player {OpponentSeat(gm) + 1} reconnecting… {left}");
            return;
        }
        awaySeconds.Clear();
        Freeze(false);
        banner?.SetActive(false);
    }

    /// <summary>The connection did not come back: the match ends, nobody's rating moves; the Energy comes back only if play had not begun.</summary>
    public void EndConnectionLost(GameManager gm, string? serverReason = null)
    {
        if (!playHadBegun) ReturnEnergy(gm);
        else gm.Controls.EnergySettled = true;
        banner?.SetActive(false);
        string why = string.IsNullOrEmpty(serverReason) ? "The connection to the room server did not come back"
            : "The room server did not take you back (" + RemoteCallRegistry.Printable(serverReason) + ")";
        Show("Connection lost", playHadBegun
            ? why + ". The match ends without a result: your rating is unchanged."
            : why + " before the match began. Your 3 Energy are back.");
        Log.Warning("Online: connection lost for good");
        gm.statusGame = StatusGame.Nothing;
        Network?.Disconnect();
    }

    /// <summary>Back in a match whose board no game in it kept (both started afresh): it ends without a result.</summary>
    public void EndBoardLost(GameManager gm)
    {
        gm.Controls.EnergySettled = true;
        banner?.SetActive(false);
        Show("Match lost", "This game came back to the match, but no game in it kept the board, so it cannot go on. The match ends without a result: your rating is unchanged.");
        Log.Warning("Online: back in the match, but no game kept its board");
        gm.statusGame = StatusGame.Nothing;
        Network?.Disconnect();
    }

    /// <summary>Online result check: the opponent was in the match (see <see cref="OnlineOutcome"/>).</summary>
    public bool OpponentTookPart(GameManager gm)
    {
        var room = Network?.CurrentRoom;
        var departure = room != null && room.Departures.TryGetValue(opponentActor, out var why) ? why : PlayerLeaveReason.Left;
        return OnlineOutcome.OpponentWasInMatch(gm.Turns.TurnNumber, gm.Seats.Count, departure, playHadBegun);
    }

    /// <summary>The opponent went before it was ever in the match: no result, the Energy back.</summary>
    public void EndWithoutResult(GameManager gm)
    {
        ReturnEnergy(gm);
        banner?.SetActive(false);
        Show("No match", $"Player {OpponentSeat(gm) + 1} left before playing a turn. No result: your rating is unchanged and your 3 Energy are back.");
        Log.Info("Online: the opponent was never in the match; no result");
        Network?.Disconnect();
    }

    // ----- the panel's buttons -----

    /// <summary>Searches again: the match costs its Energy again (it was given back), as from the menu.</summary>
    public void ButtonRetry()
    {
        SoundManager.Instance?.PlayClickRight();
        var profile = engine.Profile;
        if (profile.Energy < 3) { ButtonMenu(); return; }
        profile.Energy -= 3;
        RestoreTime();
        engine.Scenes.LoadScene(GameplayOnlineScene.Name);
    }

    public void ButtonMenu()
    {
        var gm = GameManager.Instance;
        RestoreTime();
        if (gm != null) gm.Controls.Leave();
        else engine.Scenes.LoadScene("MainMenu");
    }

    // ----- helpers -----

    private void ReturnEnergy(GameManager gm)
    {
        if (gm.Controls.EnergySettled) return;
        gm.Controls.EnergySettled = true;
        engine.Profile.Energy += 3;
    }

    private void Show(string title, string text)
    {
        Ended = true;
        EndTitle = title;
        EndText = text;
        Freeze(true);
        if (panelTitle != null) panelTitle.text = title;
        if (panelText != null) panelText.text = text;
        panel?.SetActive(true);
        var gm = GameManager.Instance;
        // The search line and clock go; the panel says it all.
        gm?.Hud.SearchStatusText?.transform.parent?.gameObject.SetActive(false);
        gm?.Hud.SearchClockText?.transform.parent?.gameObject.SetActive(false);
    }

    private void ShowBanner(string text)
    {
        if (bannerText != null) bannerText.text = text;
        banner?.SetActive(true);
    }

    /// <summary>While the line is down the match stands still: no timer runs out, no move is sent into the void.</summary>
    private void Freeze(bool on)
    {
        if (on == frozen) return;
        frozen = on;
        if (on) engine.MatchClock.Hold(ClockHold.ConnectionLost);
        else RestoreTime();
    }

    private void RestoreTime()
    {
        frozen = false;
        engine.MatchClock.Release(ClockHold.ConnectionLost);
    }

    private static int OpponentActor(GameManager gm)
    {
        foreach (var c in gm.Turns.CollectControllers())
        {
            if (c == gm.Seats.Local) continue;
            var view = c.GetComponent<NetworkView>();
            if (view != null) return view.ownerActorNumber;
        }
        return 0;
    }

    private static int OpponentSeat(GameManager gm) => gm.Seats.Local != null && gm.Seats.Local.seatNumber == 0 ? 1 : 0;
}
