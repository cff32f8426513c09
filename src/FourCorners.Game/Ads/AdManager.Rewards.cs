using FourCorners.Engine;

namespace FourCorners.Game;

public sealed partial class AdManager
{
    public const string NoticeCoins = "1000 COINS";
    public const string NoticeEnergy = "6 ENERGY";

    /// <summary>
    /// Grants what the offering screen asked for the moment the video has run to its end. Game time stands still
    /// while the video covers the window, so a reward waiting on game time would only land after the
    /// player closed the video; now the labels and the notice are already there when it closes. The next
    /// video is asked for when this one closes (its unit is still on screen now).
    /// </summary>
    private void GrantReward()
    {
        switch (engine.Session.NextVideoGrant)
        {
            case RewardedVideoGrant.Coins:
                engine.Profile.Gold += 1000;
                ShowMenuReward(0, NoticeCoins);
                break;
            case RewardedVideoGrant.Energy:
                engine.Profile.Energy += 6;
                ShowMenuReward(1, NoticeEnergy);
                break;
            case RewardedVideoGrant.SkinTrial:
                engine.Profile.SetSkinTrial(engine.Profile.SelectedSkin, SkinTrial.Stamp(engine.Clock.UtcNow));
                break;
            case RewardedVideoGrant.MatchCoinsAgain:
                // The result screen pays the match's coins once more (at most once per match).
                GameManager.Instance?.Result.GrantCoinBonus();
                break;
        }
    }

    /// <summary>After a reward of kind 0 or 1: the menu's coin or energy label, then the reward notice.</summary>
    private static void ShowMenuReward(int kind, string notice)
    {
        var menu = MainMenu.Instance;
        if (menu == null) return; // the player has left the menu; the store already holds the reward
        if (kind == 0) menu.Bar.ShowGold();
        if (kind == 1) menu.Bar.ShowEnergy();
        menu.ShowRewardNotice(notice);
    }
}
