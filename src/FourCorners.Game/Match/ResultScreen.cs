using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

/// <summary>
/// The end of a match: the result screen (seats ranked by their points on the board, highest first), the
/// coins paid, online the Elo, the placing counted, and the double-coins video paid at most once.
/// </summary>
public sealed class ResultScreen
{
    public const int EloWin = 15, EloLoss = 8, EloQuitPenalty = 15;
    public const int CoinsOnlineWin = 500, CoinsOnlineLoss = 250;

    private readonly GameManager gm;
    private bool isCoinBonusPaid;

    public ResultScreen(GameManager gm) => this.gm = gm;

    /// <summary>The result screen (its children by index: dim, card, title, rows, caption, coins, buttons).</summary>
    public GameObject? Screen { get; internal set; }
    /// <summary>The four ranked rows.</summary>
    public List<GameObject> Rows { get; } = new();
    /// <summary>Each seat's background of a result row, by seat number.</summary>
    public List<Texture> SeatBackgrounds { get; internal set; } = new();
    public UiText? CoinsText { get; internal set; }
    public UiText? BonusCoinsText { get; internal set; }
    public UiButton? DoubleCoinsButton { get; internal set; }

    /// <summary>The coins this match pays the local player (paid once more by the double-coins video).</summary>
    public int CoinReward { get; private set; }

    /// <summary>The local player's placing, 0 for first; -1 when no seat is theirs (friends on one device).</summary>
    public int LocalPlacing { get; private set; }

    /// <summary>Whether the double-coins bonus of this match has been paid (the button then stays off).</summary>
    public bool IsCoinBonusPaid => isCoinBonusPaid;

    /// <summary>Whether the result screen is up.</summary>
    public bool IsShown => Screen != null && Screen.activeInHierarchy;

    /// <summary>Coins for the local player against bots, by seat count (row) and placing (column).</summary>
    public static int CoinsAgainstBots(int seats, int position)
    {
        int[] row = seats switch
        {
            2 => new[] { 250, 100 },
            3 => new[] { 500, 250, 100 },
            4 => new[] { 1000, 500, 250, 100 },
            _ => Array.Empty<int>(),
        };
        return position >= 0 && position < row.Length ? row[position] : 0;
    }

    /// <summary>Coins for a match between friends on this device, whatever the placing.</summary>
    public static int CoinsWithFriends(int seats) => seats switch { 2 => 200, 3 => 400, 4 => 600, _ => 0 };

    /// <summary>The result a second after the match ended: rows, coins, placing; online with the Elo.</summary>
    public IEnumerator Show()
    {
        if (gm.statusNetwork == StatusNetwork.Online)
        {
            var online = ShowOnline();
            while (online.MoveNext()) yield return online.Current;
            yield break;
        }
        yield return new WaitForSeconds(1f);
        Screen?.SetActive(true);
        // No "... IS PLAYING" (or roll) under the result: the match is over.
        gm.Hud.HideTurnPanels();
        var ranked = gm.Turns.RankSeats();
        int modeGame = gm.engine.Profile.Mode;

        int rows = Math.Min(gm.Seats.Count, ranked.Count);
        // Between friends no seat is the profile's player: the match counts no placing of theirs.
        LocalPlacing = -1;
        int p = 0;
        for (; p < rows && p < Rows.Count; p++)
        {
            var seat = ranked[p];
            bool isLocal = modeGame == 0 && seat.seatNumber == 0;
            FillRow(p, seat, online: false, isLocal);
        }
        for (; p < 4 && p < Rows.Count; p++) Rows[p].SetActive(false);

        var lines = CoinLines();
        lines.paid?.SetActive(true);
        lines.bonus?.SetActive(false);

        CoinReward = CoinsAgainstBots(gm.Seats.Count, LocalPlacing);
        if (modeGame == 1) CoinReward = CoinsWithFriends(gm.Seats.Count);

        PayAndCountPlacing();
    }

    /// <summary>Online result: every ranked seat gets a row; the local player's row shows the new Elo and its caption.</summary>
    private IEnumerator ShowOnline()
    {
        yield return new WaitForSeconds(1f);
        // A win is paid only against an opponent who was in the match.
        var watch = OnlineConnectionWatch.Instance;
        int seats = gm.Seats.Count;
        if (watch != null && seats == 2 && gm.Turns.CollectControllers().Count < 2 && !watch.OpponentTookPart(gm))
        {
            watch.EndWithoutResult(gm);
            yield break;
        }
        Screen?.SetActive(true);
        gm.Hud.HideTurnPanels();
        var ranked = gm.Turns.RankSeats();
        int p = 0;
        for (; p < ranked.Count && p < Rows.Count; p++)
        {
            var seat = ranked[p];
            FillRow(p, seat, online: true, isLocal: seat == gm.Seats.Local);
        }
        for (; p < 4 && p < Rows.Count; p++) Rows[p].SetActive(false);

        var lines = CoinLines();
        lines.paid?.SetActive(true);
        lines.bonus?.SetActive(false);

        CoinReward = 0;
        if (seats == 2)
        {
            bool first = LocalPlacing == 0;
            // A match between friends pays and counts as any other but moves no rating.
            bool rated = FriendRoom.Current is not { InPrivateRoom: true };
            var profile = gm.engine.Profile;
            int elo = profile.Elo + (!rated ? 0 : first ? EloWin : -EloLoss);
            profile.Elo = elo;
            var label = Rows.Count > LocalPlacing ? Child(Rows[LocalPlacing].transform, 5)?.GetComponent<UiText>() : null;
            if (label != null) label.text = elo.ToString();
            CoinReward = first ? CoinsOnlineWin : CoinsOnlineLoss;
        }
        PayAndCountPlacing();
    }

    /// <summary>Both results end alike: the reward shown and paid, the placing counted, a match rated, the interstitial offered.</summary>
    private void PayAndCountPlacing()
    {
        var profile = gm.engine.Profile;
        if (CoinsText != null) CoinsText.text = CoinReward.ToString();
        profile.Gold += CoinReward;
        switch (LocalPlacing)
        {
            case 0: profile.FirstPlaces += 1; break;
            case 1: profile.SecondPlaces += 1; break;
            case 2: profile.ThirdPlaces += 1; break;
        }
        profile.MatchesSinceRatingPrompt += 1;
        gm.Ads.ShowInterstitial();
    }

    /// <summary>The double-coins button: asks for the rewarded video; the reward arrives through <see cref="GrantCoinBonus"/>.</summary>
    public void RequestCoinBonus()
    {
        gm.engine.Session.NextVideoGrant = RewardedVideoGrant.MatchCoinsAgain;
        gm.Ads.ShowRewardedVideo();
    }

    /// <summary>
    /// The rewarded video's reward for the result screen: the match's coins once more. It is paid at most
    /// once per match: the button is made non-interactive and a second grant does nothing.
    /// </summary>
    public void GrantCoinBonus()
    {
        if (isCoinBonusPaid) return;
        isCoinBonusPaid = true;
        var lines = CoinLines();
        lines.paid?.SetActive(true);
        lines.bonus?.SetActive(true);
        if (BonusCoinsText != null) BonusCoinsText.text = CoinReward.ToString();
        gm.engine.Profile.Gold += CoinReward;
        if (DoubleCoinsButton != null) DoubleCoinsButton.interactable = false;
    }

    // Child 5 of the result screen holds, under its child 1, the paid-coins line and the bonus-coins line.
    private (GameObject? paid, GameObject? bonus) CoinLines()
    {
        var holder = Child((Child((Screen?.transform)!, 5)?.transform)!, 1)?.transform;
        return (Child(holder!, 0), Child(holder, 1));
    }

    private static GameObject? Child(Transform? t, int index) =>
        t != null && index < t.childCount ? t.GetChild(index).gameObject : null;

    /// <summary>
    /// Result row <paramref name="p"/> shows <paramref name="seat"/>: portrait, seat background, name, and the
    /// local player's marker (online with its new Elo and the caption).
    /// </summary>
    private void FillRow(int p, SeatController seat, bool online, bool isLocal)
    {
        var row = Rows[p];
        row.SetActive(true);
        var t = row.transform;
        // Only the local player's new Elo is known here: the caption goes with that number alone, an
        // "ELO" beside nothing on the other rows would read as a rating that failed to load.
        Child(t, 5)?.SetActive(online && isLocal);
        Child(t, 6)?.SetActive(online && isLocal);
        gm.Hud.Portraits?.ShowResultPortrait(p, seat.idSkin);
        var background = Child(t, 2)?.GetComponent<UiImage>();
        if (background != null && seat.seatNumber >= 0 && seat.seatNumber < SeatBackgrounds.Count)
            background.sprite = SeatBackgrounds[seat.seatNumber];
        var name = Child(t, 3)?.GetComponent<UiText>();
        if (name != null) (name.text, name.ellipsis) = (SeatNames.Of(gm, seat.seatNumber), true);
        if (isLocal) LocalPlacing = p;
        Child(t, 4)?.SetActive(isLocal);
    }
}
