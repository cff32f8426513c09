using System.Collections;
using System.Numerics;
using FourCorners.Engine;
using FourCorners.Game.Core;

namespace FourCorners.Game;

// Owner: match flow. Scene start, the per-frame step, the turn advance and the match status.
public sealed partial class GameManager
{
    private readonly List<SeatController> scratchSeats = new();

    /// <summary>The menu choices of this match, read (and repaired) at scene start.</summary>
    public MatchSettings settings { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        Clock.Reset(); // every match starts at x1, unpaused
        settings = MatchSettings.ReadAndRepair(engine.Profile, Log);

        bool international = settings.isInternational;
        foreach (var marker in listTileProtectPlayer) marker?.SetActive(international);

        Time.targetFrameRate = 60;
        maxPlayer = settings.sizeRoom;

        if (listPlayerUI != null)
        {
            var rows = listPlayerUI.transform;
            for (int i = 0; i < 4 && i < rows.childCount; i++) rows.GetChild(i).gameObject.SetActive(i < maxPlayer);
        }

        // A controller without tables (a bare test fixture) has no seats to create.
        if (statusNetwork == StatusNetwork.Offline && listTable.Count > 0) SpawnPlayersOffline();
    }

    protected override void Start()
    {
        if (listTiles != null)
        {
            for (int i = 0; i < listTiles.childCount; i++)
            {
                var tile = listTiles.GetChild(i).GetComponent<InfoTile>();
                if (tile != null) tile.id = i;
            }
        }
        if (rollDiceUI != null && rollDiceUI.transform.childCount > 1)
            sliderRollDice = rollDiceUI.transform.GetChild(1).GetComponent<UiSlider>()!;
        countTurn = 1;
        FadeInScene(2f);
        PreloadAds();
        // Online the record opens when both seats are present.
        if (statusNetwork == StatusNetwork.Offline) RecordMatchStart();
    }

    // The record opens with the match's set-up: rule, seats, opponents, the engine's seed and the bot seats.
    private void RecordMatchStart()
    {
        var recorder = MatchRecorder.Current;
        if (recorder == null) return;
        var bots = new bool[maxPlayer];
        foreach (var c in CollectControllers())
            if (c.idTurnPlayer >= 0 && c.idTurnPlayer < bots.Length) bots[c.idTurnPlayer] = c.isAI;
        string mode = settings.modeGame == 0 ? "bots" : "friends";
        recorder.MatchStart(settings.rule, maxPlayer, mode, engine.Random.Seed, bots);
    }

    protected override void Update()
    {
        if (statusNetwork == StatusNetwork.Online) UpdateOnline();
        if (statusGame == StatusGame.Playing) RefreshClockAndCounter();
        if (statusGame == StatusGame.End && onceTimeEndGame)
        {
            StartCoroutine(HandleEndGame());
            onceTimeEndGame = false;
            RecordEnd();
        }
    }

    /// <summary>Collects the seats' controllers that are set up into listPlayer, in the scene's order.</summary>
    public List<SeatController> CollectControllers()
    {
        engine.FindObjectsOfType(scratchSeats);
        listPlayer.Clear();
        foreach (var s in scratchSeats)
            if (s.table != null) listPlayer.Add(s);
        return listPlayer;
    }

    /// <summary>The offline turn advance: the next seat, wrapping to seat 0; every seat waits again.</summary>
    public void NextPlayer()
    {
        if (statusNetwork == StatusNetwork.Online) { NextPlayerOnline(); return; }
        CollectControllers();
        idTurnPlayer += 1;
        if (idTurnPlayer >= listPlayer.Count) idTurnPlayer = 0;
        countTurn += 1;
        foreach (var p in listPlayer) p.statusPlayer = StatusPlayer.Waiting;
        MatchRecorder.Current?.Turn(idTurnPlayer, countTurn);
    }

    /// <summary>
    /// End-of-turn housekeeping: tiles of kind Player become Normal again. (It looked for the seats on the
    /// tiles, but a seat never stands on one: every such tile was reset.)
    /// </summary>
    public void SetTypeTilePlayer()
    {
        if (listTiles == null) return;
        for (int i = 0; i < listTiles.childCount; i++)
        {
            var tile = listTiles.GetChild(i).GetComponent<InfoTile>();
            if (tile != null && tile.typeTile == TypeTile.Player) tile.typeTile = TypeTile.Normal;
        }
    }

    /// <summary>Zero to three " ." pieces, one more every third of a second, cycling.</summary>
    public string GetConnectingDots() => ConnectingDots(Time.timeSinceLevelLoad);

    public static string ConnectingDots(float secondsSinceLoad)
    {
        int n = (int)MathF.Floor(secondsSinceLoad * 3f % 4f);
        return n switch { 1 => " .", 2 => " . .", 3 => " . . .", _ => "" };
    }

    public void StatusGameIntoPlaying() => StartCoroutine(HandleStatusGameIntoPlaying());

    /// <summary>Slides the turn/clock block and the seat rows in, then play begins.</summary>
    public IEnumerator HandleStatusGameIntoPlaying()
    {
        buttonExitGame?.SetActive(false);
        turnAndTimeUI?.SetActive(true);
        listPlayerUI?.SetActive(true);
        var turnRect = turnAndTimeUI?.GetComponent<UiRect>();
        var rowsRect = listPlayerUI?.GetComponent<UiRect>();
        var turnTarget = turnRect?.anchoredPosition ?? Vector2.Zero;
        var rowsTarget = rowsRect?.anchoredPosition ?? Vector2.Zero;
        if (turnRect != null) turnRect.anchoredPosition = new Vector2(-130f, turnTarget.Y);
        if (rowsRect != null) rowsRect.anchoredPosition = new Vector2(190f, rowsTarget.Y);

        const float duration = 1f;
        for (float t = 0f; t <= duration + 0.02f; t += Time.fixedDeltaTime)
        {
            float k = Math.Clamp(MathF.Sin(Ease.Lerp(0f, MathF.PI / 2f, t / duration)), 0f, 1f);
            if (turnRect != null) turnRect.anchoredPosition = Vector2.Lerp(turnRect.anchoredPosition, turnTarget, k);
            if (rowsRect != null) rowsRect.anchoredPosition = Vector2.Lerp(rowsRect.anchoredPosition, rowsTarget, k);
            yield return WaitForFixedUpdate.Instance;
        }
        statusGame = StatusGame.Playing;
        var intro = cameraFollow?.GetComponent<Animator>();
        if (intro != null) intro.enabled = false;
    }

    /// <summary>The table of each seat number: seat n is table n, except that with two seats seat 1 is table 2.</summary>
    public List<Table> TablesBySeat()
    {
        var bySeat = new List<Table>();
        for (int seat = 0; seat < maxPlayer; seat++)
        {
            int table = BoardGeometry.CornerOfSeat(maxPlayer, seat);
            if (table < listTable.Count) bySeat.Add(listTable[table]);
        }
        return bySeat;
    }

    private void RecordEnd()
    {
        var recorder = MatchRecorder.Current;
        if (recorder == null) return;
        var ranked = RankSeats();
        var points = new int[ranked.Count];
        foreach (var c in ranked)
            if (c.idTurnPlayer >= 0 && c.idTurnPlayer < points.Length) points[c.idTurnPlayer] = c.table != null ? c.table.point : 0;
        recorder.End(points, ranked.Select(c => c.idTurnPlayer).ToList(), countTurn, timeGame);
    }
}

/// <summary>The easing helpers of the animated sequences.</summary>
public static class Ease
{
    /// <summary>Linear interpolation with the fraction clamped to 0-1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
