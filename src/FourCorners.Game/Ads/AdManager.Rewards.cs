using System.Collections;
using FourCorners.Engine;

namespace FourCorners.Game;

public sealed partial class AdManager
{
    public const string NoticeCoins = "1000 COINS";
    public const string NoticeEnergy = "6 ENERGY";

    /// <summary>One second after the reward was earned, grants what "VideoAdRewarded" names.</summary>
    private IEnumerator HandleReward()
    {
        yield return new WaitForSeconds(1f);
        switch (Store.GetInt("VideoAdRewarded"))
        {
            case 0:
                Store.SetInt("Gold", Store.GetInt("Gold") + 1000);
                ShowMenuReward(0, NoticeCoins);
                RequestRewardAdNormal();
                break;
            case 1:
                Store.SetInt("Energy", Store.GetInt("Energy") + 6);
                ShowMenuReward(1, NoticeEnergy);
                RequestRewardAdNormal();
                break;
            case 2:
                Store.SetInt("TimeIDTry" + Store.GetInt("IDSkinBody"), ReturnNowTimeBySecond());
                RequestRewardAdNormal();
                break;
            case 3:
                // The result screen pays the match's coins once more (at most once per match).
                GameManager.Instance?.GrantCoinBonus();
                break;
        }
    }

    /// <summary>The menu's labels and reward notice after a reward of kind 0 or 1 (the menu's own code).</summary>
    partial void ShowMenuReward(int kind, string notice);
}
