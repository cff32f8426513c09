using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

/// <summary>
/// The online match around the turns: the search for the opponent, the start once both seats are there,
/// the one-second check that the opponent is still in the match, and what leaving or quitting costs.
/// </summary>
public sealed class OnlineMatchFlow
{
    private readonly GameManager gm;
    private float searchSeconds;
    private float sinceSeatCheck;

    public OnlineMatchFlow(GameManager gm) => this.gm = gm;

    private INetworkClient? NetworkClient => NetworkClientLocator.Get(gm.engine);
    private GameTime Time => gm.Time;

    public static string SearchLine(int seatsSetUp, int sizeRoom, string dots) =>
        "SEARCHING FOR PLAYER [" + seatsSetUp + "/" + sizeRoom + "]" + dots;

    /// <summary>Per frame: in play the seat check, while searching the search line, its clock and the start.</summary>
    public void Update()
    {
        float dt = Time.deltaTime;
        if (gm.statusGame == StatusGame.Playing)
        {
            sinceSeatCheck += dt;
            if (sinceSeatCheck > 1f)
            {
                // The other client has left when its seat's controller is gone.
                if (gm.Turns.CollectControllers().Count == 1) gm.statusGame = StatusGame.End;
                sinceSeatCheck = 0f;
            }
        }
        else if (gm.statusGame == StatusGame.SearchingForPlayer)
        {
            searchSeconds += dt;
            var hud = gm.Hud;
            if (hud.SearchClockText != null) hud.SearchClockText.text = MatchHud.FormatClock(searchSeconds);
            int count = OnlineMatchManager.Instance != null ? OnlineMatchManager.Instance.seatsSetUp : 0;
            int size = gm.engine.Profile.Seats;
            if (hud.SearchStatusText != null) hud.SearchStatusText.text = SearchLine(count, size, NetworkStatusLabel.Dots(Time.timeSinceLevelLoad));
            if (count >= size && size > 0) Start();
        }
    }

    /// <summary>Both seats are present: the intro flight starts and the match runs at double speed.</summary>
    private void Start()
    {
        gm.statusGame = StatusGame.Start;
        var intro = gm.cameraFollow?.GetComponent<Animator>();
        if (intro != null) intro.enabled = true;
        var hud = gm.Hud;
        hud.SearchStatusText?.transform.parent?.gameObject.SetActive(false);
        hud.SearchClockText?.transform.parent?.gameObject.SetActive(false);
        foreach (var c in gm.Turns.CollectControllers())
        {
            hud.ShowSeat(c.seatNumber, c.idSkin);
            if (gm.Seats.Local != null) hud.ShowLocalMarker(c.seatNumber, gm.Seats.Local.seatNumber);
        }
        hud.FadeIn(2f);
        gm.engine.MatchClock.SpeedStep = 1; // online play runs at x2
        hud.ShowSpeed(2);
        RecordStart();
    }

    private void RecordStart()
    {
        var recorder = MatchRecorder.Current;
        if (recorder == null) return;
        int seats = gm.Seats.Count;
        // As offline, the record's turn lines are the advances; the first seat in turn follows from the start.
        recorder.MatchStart(gm.settings.rule, seats, "online", gm.engine.Random.Seed, new bool[seats]);
    }

    /// <summary>Leaving an online match during play is a loss (the opponent is paid the win); leaving before play, or after the result, costs nothing.</summary>
    public void Leave()
    {
        if (gm.statusGame == StatusGame.Playing && gm.Turns.CollectControllers().Count >= 2)
            gm.engine.Profile.Elo -= ResultScreen.EloLoss;
    }

    /// <summary>Quitting the application during an online match costs rating; then the client disconnects.</summary>
    public void Quit()
    {
        if ((gm.statusGame == StatusGame.Start || gm.statusGame == StatusGame.Playing) && FriendRoom.Current is not { InPrivateRoom: true })
            gm.engine.Profile.Elo -= ResultScreen.EloQuitPenalty;
        NetworkClient?.Disconnect();
    }

    /// <summary>Leaving the online scene (by the exit or a scene load) ends the connection.</summary>
    public void Disconnect() => NetworkClient?.Disconnect();
}
