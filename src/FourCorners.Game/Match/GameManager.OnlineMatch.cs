using System.Collections;
using FourCorners.Engine;
using FourCorners.Engine.Network;

namespace FourCorners.Game;

// The online match controller: the search for the opponent, the one-second seat check, the guard of
// the turn advance, the online result and the quit penalty.
public sealed partial class GameManager
{
    public const int EloWin = 15, EloLoss = 8, EloQuitPenalty = 15;
    public const int CoinsOnlineWin = 500, CoinsOnlineLoss = 250;

    /// <summary>This match's Energy has been given back or kept for good (an online match that failed or ended without a result): leaving does not give it back again.</summary>
    internal bool energySettled;

    /// <summary>Set while this client sends "NextPlayer" itself, so the receiver knows the call is its own.</summary>
    private bool isSendingNextPlayer;

    private INetworkClient? NetworkClient => NetworkClientLocator.Get(engine);

    /// <summary>
    /// "NextPlayer" always comes from the client of the seat in turn. A repeated hand-over can reach the
    /// other client after it has already advanced (its flags were complete before the sender's); advancing
    /// again there would hand the turn straight back. So a call of our own acts only while our seat is in
    /// turn, and one from the other client only while its seat is.
    /// </summary>
    /// <summary>Set while this client broadcasts the pawn state at its hand-over.</summary>
    internal bool isSendingPawnState;

    private bool IsStaleNextPlayer() =>
        mainPlayer != null && (idTurnPlayer == mainPlayer.idTurnPlayer) != isSendingNextPlayer;

    // ----- per frame -----

    private void UpdateOnline()
    {
        float dt = Time.deltaTime;
        if (statusGame == StatusGame.Playing)
        {
            timePlayingOnline += dt;
            if (timePlayingOnline > 1f)
            {
                // The other client has left when its seat's controller is gone.
                if (CollectControllers().Count == 1) statusGame = StatusGame.End;
                timePlayingOnline = 0f;
            }
        }
        else if (statusGame == StatusGame.SearchingForPlayer)
        {
            timeSearching += dt;
            if (timeSearchingText != null) timeSearchingText.text = SearchClock(timeSearching);
            int count = OnlineMatchManager.Instance != null ? OnlineMatchManager.Instance.countPlayer : 0;
            int size = engine.Profile.Seats;
            if (statusNetworkText != null) statusNetworkText.text = SearchLine(count, size, GetConnectingDots());
            if (count >= size && size > 0) StartOnlineMatch();
        }
    }

    /// <summary>Whole minutes (at least two digits), a colon, whole seconds (two digits): 67.4 s reads 01:07.</summary>
    public static string SearchClock(float seconds)
    {
        int s = (int)seconds;
        return (s / 60).ToString("00") + ":" + (s % 60).ToString("00");
    }

    public static string SearchLine(int countPlayer, int sizeRoom, string dots) =>
        "SEARCHING FOR PLAYER [" + countPlayer + "/" + sizeRoom + "]" + dots;

    /// <summary>Both seats are present: the intro flight starts and the match runs at double speed.</summary>
    private void StartOnlineMatch()
    {
        statusGame = StatusGame.Start;
        var intro = cameraFollow?.GetComponent<Animator>();
        if (intro != null) intro.enabled = true;
        statusNetworkText?.transform.parent?.gameObject.SetActive(false);
        timeSearchingText?.transform.parent?.gameObject.SetActive(false);
        foreach (var c in CollectControllers())
        {
            seatPortraits?.ShowSeatPortrait(c.idTurnPlayer, c.idSkin);
            ShowLocalMarker(c.idTurnPlayer);
        }
        FadeInScene(2f);
        Clock.SpeedStep = 1; // online play runs at x2
        var speedLabel = SpeedLabel();
        if (speedLabel != null) speedLabel.text = "X2";
        RecordOnlineMatchStart();
    }

    // Child 0 of a seat row marks the local player's seat.
    private void ShowLocalMarker(int seat)
    {
        if (listPlayerUI == null || mainPlayer == null) return;
        var rows = listPlayerUI.transform;
        if (seat < 0 || seat >= rows.childCount || rows.GetChild(seat).childCount == 0) return;
        rows.GetChild(seat).GetChild(0).gameObject.SetActive(seat == mainPlayer.idTurnPlayer);
    }

    private void RecordOnlineMatchStart()
    {
        var recorder = MatchRecorder.Current;
        if (recorder == null) return;
        // As offline, the record's turn lines are the advances; the first seat in turn follows from the start.
        recorder.MatchStart(settings.rule, maxPlayer, "online", engine.Random.Seed, new bool[maxPlayer]);
    }

    // ----- the result -----

    /// <summary>Online result: every ranked seat gets a row with its Elo caption; the local player's row shows the new Elo.</summary>
    private IEnumerator HandleEndGameOnline()
    {
        yield return new WaitForSeconds(1f);
        // A win is paid only against an opponent who was in the match.
        var watch = OnlineConnectionWatch.Instance;
        if (watch != null && maxPlayer == 2 && CollectControllers().Count < 2 && !watch.OpponentTookPart(this))
        {
            watch.EndWithoutResult(this);
            yield break;
        }
        resultUI?.SetActive(true);
        var ranked = RankSeats();
        int p = 0;
        for (; p < ranked.Count && p < listPositionResult.Count; p++)
        {
            var seat = ranked[p];
            FillResultRow(p, seat, online: true, isLocal: seat == mainPlayer);
        }
        for (; p < 4 && p < listPositionResult.Count; p++) listPositionResult[p].SetActive(false);

        var lines = CoinLines();
        lines.paid?.SetActive(true);
        lines.bonus?.SetActive(false);

        coinReward = 0;
        if (maxPlayer == 2)
        {
            bool first = yourPosition == 0;
            // A match between friends pays and counts as any other but moves no rating.
            bool rated = FriendRoom.Current is not { InPrivateRoom: true };
            int elo = engine.Profile.Elo + (!rated ? 0 : first ? EloWin : -EloLoss);
            engine.Profile.Elo = elo;
            var label = listPositionResult.Count > yourPosition ? Child(listPositionResult[yourPosition].transform, 5)?.GetComponent<UiText>() : null;
            if (label != null) label.text = elo.ToString();
            coinReward = first ? CoinsOnlineWin : CoinsOnlineLoss;
        }
        PayAndCountPlacing();
    }

    // ----- leaving -----

    /// <summary>Leaving an online match during play is a loss (the opponent is paid the win); leaving before play, or after the result, costs nothing.</summary>
    private void LeaveOnlineMatch()
    {
        if (statusGame == StatusGame.Playing && CollectControllers().Count >= 2)
            engine.Profile.Elo -= EloLoss;
    }

    /// <summary>Quitting the application during an online match costs rating; then the client disconnects.</summary>
    protected override void OnApplicationQuit()
    {
        if (statusNetwork != StatusNetwork.Online) return;
        if ((statusGame == StatusGame.Start || statusGame == StatusGame.Playing) && FriendRoom.Current is not { InPrivateRoom: true })
            engine.Profile.Elo -= EloQuitPenalty;
        NetworkClient?.Disconnect();
    }

    /// <summary>Leaving the online scene (by the exit or a scene load) ends the connection.</summary>
    protected override void OnDestroy()
    {
        if (statusNetwork == StatusNetwork.Online) NetworkClient?.Disconnect();
    }
}
