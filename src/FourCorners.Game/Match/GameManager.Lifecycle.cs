using FourCorners.Engine;

namespace FourCorners.Game;

// Scene start, the per-frame order of the match's parts, the start of play and the record's first and last lines.
public sealed partial class GameManager
{
    /// <summary>The menu choices of this match, read (and repaired) at scene start.</summary>
    public MatchSettings settings { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        engine.MatchClock.Reset(); // every match starts at x1, unpaused
        settings = MatchSettings.ReadAndRepair(engine.Profile, Log);

        bool international = settings.isInternational;
        foreach (var marker in SafeTileMarkers) marker?.SetActive(international);

        Time.targetFrameRate = 60;
        Seats.Count = settings.sizeRoom;
        Hud.ShowSeatRows(Seats.Count);

        // A controller without tables (a bare test fixture) has no seats to create.
        if (statusNetwork == StatusNetwork.Offline && Seats.Tables.Count > 0) Seats.SpawnOffline();
    }

    protected override void Start()
    {
        if (RingTiles != null)
        {
            for (int i = 0; i < RingTiles.childCount; i++)
            {
                var tile = RingTiles.GetChild(i).GetComponent<InfoTile>();
                if (tile != null) tile.id = i;
            }
        }
        Turns.TurnNumber = 1;
        Hud.FadeIn(2f);
        Ads.Preload();
        // Online the record opens when both seats are present.
        if (statusNetwork == StatusNetwork.Offline) RecordMatchStart();
    }

    // The record opens with the match's set-up: rule, seats, opponents, the engine's seed and the bot seats.
    private void RecordMatchStart()
    {
        var recorder = MatchRecorder.Current;
        if (recorder == null) return;
        int seats = Seats.Count;
        var bots = new bool[seats];
        foreach (var c in Turns.CollectControllers())
            if (c.seatNumber >= 0 && c.seatNumber < bots.Length) bots[c.seatNumber] = c.isBot;
        string mode = settings.modeGame == 0 ? "bots" : "friends";
        recorder.MatchStart(settings.rule, seats, mode, engine.Random.Seed, bots);
    }

    protected override void Update()
    {
        if (statusNetwork == StatusNetwork.Online) Online.Update();
        if (statusGame == StatusGame.Playing)
        {
            PlaySeconds += Time.deltaTime;
            Hud.ShowClockAndTurn(PlaySeconds, Turns.TurnNumber);
        }
        if (statusGame == StatusGame.End && onceTimeEndGame)
        {
            StartCoroutine(Result.Show());
            onceTimeEndGame = false;
            RecordEnd();
        }
    }

    /// <summary>The intro flight's end: the HUD slides in, then play begins.</summary>
    public void StatusGameIntoPlaying() => StartCoroutine(Hud.SlideIn(BeginPlay));

    private void BeginPlay()
    {
        statusGame = StatusGame.Playing;
        var intro = cameraFollow?.GetComponent<Animator>();
        if (intro != null) intro.enabled = false;
    }

    private void RecordEnd()
    {
        var recorder = MatchRecorder.Current;
        if (recorder == null) return;
        var ranked = Turns.RankSeats();
        var scores = Turns.Scores();
        var points = new int[ranked.Count];
        foreach (var c in ranked)
            if (c.seatNumber >= 0 && c.seatNumber < points.Length && c.seatNumber < scores.SeatCount) points[c.seatNumber] = scores.Points(c.seatNumber);
        recorder.End(points, ranked.Select(c => c.seatNumber).ToList(), Turns.TurnNumber, PlaySeconds);
    }

    /// <summary>Quitting the application during an online match costs rating; then the client disconnects.</summary>
    protected override void OnApplicationQuit()
    {
        if (statusNetwork == StatusNetwork.Online) Online.Quit();
    }

    /// <summary>Leaving the online scene (by the exit or a scene load) ends the connection.</summary>
    protected override void OnDestroy()
    {
        if (statusNetwork == StatusNetwork.Online) Online.Disconnect();
    }
}
