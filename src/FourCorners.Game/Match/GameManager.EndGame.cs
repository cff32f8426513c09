using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

// Owner: match flow. The result screen, the coins paid and the placing counters.
public sealed partial class GameManager
{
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

    /// <summary>The seats ranked by score, highest first; equal scores keep the collection order.</summary>
    public List<SeatController> RankSeats() =>
        CollectControllers().OrderByDescending(c => c.table != null ? c.table.point : 0).ToList();

    public IEnumerator HandleEndGame()
    {
        if (statusNetwork == StatusNetwork.Online)
        {
            var online = HandleEndGameOnline();
            while (online.MoveNext()) yield return online.Current;
            yield break;
        }
        yield return new WaitForSeconds(1f);
        resultUI?.SetActive(true);
        var ranked = RankSeats();
        int modeGame = engine.Profile.Mode;

        int rows = Math.Min(maxPlayer, ranked.Count);
        int p = 0;
        for (; p < rows && p < listPositionResult.Count; p++)
        {
            var seat = ranked[p];
            bool isLocal = modeGame == 0 && seat.idTurnPlayer == 0;
            FillResultRow(p, seat, online: false, isLocal);
        }
        for (; p < 4 && p < listPositionResult.Count; p++) listPositionResult[p].SetActive(false);

        var lines = CoinLines();
        lines.paid?.SetActive(true);
        lines.bonus?.SetActive(false);

        coinReward = CoinsAgainstBots(maxPlayer, yourPosition);
        if (modeGame == 1) coinReward = CoinsWithFriends(maxPlayer);

        PayAndCountPlacing();
    }

    /// <summary>Both results end alike: the reward shown and paid, the placing counted, a match rated, the interstitial offered.</summary>
    private void PayAndCountPlacing()
    {
        if (textCoinResult != null) textCoinResult.text = coinReward.ToString();
        engine.Profile.Gold += coinReward;
        switch (yourPosition)
        {
            case 0: engine.Profile.FirstPlaces += 1; break;
            case 1: engine.Profile.SecondPlaces += 1; break;
            case 2: engine.Profile.ThirdPlaces += 1; break;
        }
        engine.Profile.MatchesSinceRatingPrompt += 1;
        ShowInterstitialAd();
    }

    private bool isCoinBonusPaid;

    /// <summary>Whether the double-coins bonus of this match has been paid (the button then stays off).</summary>
    public bool IsCoinBonusPaid => isCoinBonusPaid;

    /// <summary>The double-coins button: asks for the rewarded video; the reward arrives through <see cref="GrantCoinBonus"/>.</summary>
    public void ButtonX2Coin()
    {
        engine.Session.NextVideoGrant = RewardedVideoGrant.MatchCoinsAgain;
        ShowRewardAdNormal();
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
        if (textCoinBonusResult != null) textCoinBonusResult.text = coinReward.ToString();
        engine.Profile.Gold += coinReward;
        if (buttonX2Coin != null) buttonX2Coin.interactable = false;
    }

    // Child 5 of the result screen holds, under its child 1, the paid-coins line and the bonus-coins line.
    private (GameObject? paid, GameObject? bonus) CoinLines()
    {
        var holder = Child((Child((resultUI?.transform)!, 5)?.transform)!, 1)?.transform;
        return (Child(holder!, 0), Child(holder, 1));
    }

    private static GameObject? Child(Transform? t, int index) =>
        t != null && index < t.childCount ? t.GetChild(index).gameObject : null;

    /// <summary>
    /// Result row <paramref name="p"/> shows <paramref name="seat"/>: portrait, seat background, name, the local
    /// player's marker (and online its new-Elo line), and the online-only element.
    /// </summary>
    private void FillResultRow(int p, SeatController seat, bool online, bool isLocal)
    {
        var row = listPositionResult[p];
        row.SetActive(true);
        var t = row.transform;
        Child(t, 5)?.SetActive(online && isLocal);
        Child(t, 6)?.SetActive(online);
        seatPortraits?.ShowResultPortrait(p, seat.idSkin);
        var background = Child(t, 2)?.GetComponent<UiImage>();
        if (background != null && seat.idTurnPlayer >= 0 && seat.idTurnPlayer < listBackgroundPlayerResult.Count)
            background.sprite = listBackgroundPlayerResult[seat.idTurnPlayer];
        var name = Child(t, 3)?.GetComponent<UiText>();
        if (name != null) (name.text, name.ellipsis) = (SeatNames.Of(this, seat.idTurnPlayer), true);
        if (isLocal) yourPosition = p;
        Child(t, 4)?.SetActive(isLocal);
    }
}
