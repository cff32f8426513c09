/*
 * Checks how the menu presents a skin: owned or not, on a timed trial, or just bought. Most tests
 * go through MenuAt, which opens the menu at a fixed time with one skin selected. They then write
 * to the store or move the rig's clock, call Refresh so the menu reads both again, and compare
 * captions, button states and stored values. Trials live under the key "TimeIDTry" plus the skin
 * number, as a start stamp or -1 when none is running. The last tests press the purchase and
 * exchange buttons and follow the balances through the confirmation panel.
 */
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

public class SkinLookTests
{
    /// <summary>
    /// The Refresh after Select makes the captions and buttons belong to the chosen skin before a
    /// test reads them. The clock holds the given time until a test assigns rig.Clock.Now.
    /// </summary>
    private static MenuRig MenuAt(DateTime now, int skin)
    {
        var rig = new MenuRig(now: now).OpenMenu();
        rig.Showroom!.Select(skin);
        rig.Refresh();
        return rig;
    }

    /// <summary>How a trial start is stored: whole seconds since 2020-01-01 00:00 UTC (the rig's clock is UTC).</summary>
    private static int TrialStamp(DateTime at) => (int)(at - new DateTime(2020, 1, 1)).TotalSeconds;

    /// <summary>
    /// One plate carries several messages, so tests tell the states apart by its text: "TRYING",
    /// "PURCHASED" or the Diamond-only caption.
    /// </summary>
    private static string Plate(MainMenu m) => m.Skin.buttonPurchased1.GetComponentInChildren<UiText>()!.text;

    /// <summary>
    /// Skin 2 has a Gold price as well as a Diamond price, while 1 and 21 are sold for Diamond
    /// only. The flag drives each Gold expectation below.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(21, false)]
    public void An_unowned_skin_shows_both_buy_buttons_with_gold_only_where_allowed_and_disables_play(int skin, bool goldAllowed)
    {
        var rig = MenuAt(new DateTime(2026, 5, 4, 10, 0, 0), skin);
        var m = rig.Menu;
        // A Diamond-only skin says so where the Gold price would be, instead of a dead "20000 GOLD" button.
        Assert.Equal(goldAllowed, m!.Skin.buttonBuyGold!.gameObject.activeSelf);
        Assert.True(m.Skin.buttonBuyDiamond!.gameObject.activeSelf);
        Assert.Equal(goldAllowed, m.Skin.buttonBuyGold.interactable);
        Assert.True(m.Skin.buttonBuyDiamond.interactable);
        // The plate and the Gold button exclude each other here: skin 2 shows the button and no
        // plate, skin 1 the plate and no button.
        Assert.Equal(!goldAllowed, m.Skin.buttonPurchased1.gameObject.activeSelf);
        if (!goldAllowed) Assert.Equal(SkinOffer.DiamondOnlyCaption, Plate(m));
        Assert.False(m.Skin.buttonPurchased2.gameObject.activeSelf);
        Assert.False(m.Play.buttonPlay.interactable);
        // The interactable flag is one thing and what the UI accepts is another, so both must
        // refuse an unowned skin.
        Assert.False(rig.Engine.Ui.CanPress(m.Play.buttonPlay));
        // No rewarded video is ready without an ad manager, so the try button stays off.
        Assert.False(m.Skin.buttonTry.interactable);
        Assert.Equal("TRY!", m.Skin.textTryButton!.text);
        Assert.Equal(-1, rig.Store.GetInt("TimeIDTry" + skin));
    }

    [Fact]
    public void The_reason_under_the_try_button_keeps_clear_of_the_swipe_hint()
    {
        var rig = MenuAt(new DateTime(2026, 5, 4, 10, 0, 0), 5);
        var reason = rig.Menu!.Skin.buttonTry.GetComponent<CheckButtonAd>()!.reasonText!;
        Assert.NotEqual("", reason.text); // no video is ready here: the reason is shown
        // Single throws unless exactly one hint exists, so a renamed or duplicated "TextSwipeHint"
        // fails the test here.
        var hint = rig.Engine.FindObjectsOfType<UiText>().Single(t => t.name == "TextSwipeHint");
        var column = hint.transform.parent!.GetComponent<UiRect>()!.GetScreenRect();
        var a = reason.GetComponent<UiRect>()!.GetScreenRect();
        var b = hint.GetComponent<UiRect>()!.GetScreenRect();
        // Two spans overlap when each starts before the other ends. The comparison is strict, so
        // spans of 10-30 and 30-50 only touch and pass. Only the vertical extent counts.
        Assert.False(a.y < b.yMax && b.y < a.yMax, $"the reason ({a.y:0}-{a.yMax:0}) and the hint ({b.y:0}-{b.yMax:0}) overlap");
        Assert.True(b.y >= column.y && b.yMax <= column.yMax, "the hint leaves its column");
    }

    [Fact]
    public void The_try_button_follows_the_readiness_of_a_rewarded_video()
    {
        var rig = MenuAt(new DateTime(2026, 5, 4, 10, 0, 0), 5);
        // Readiness is a plain session flag here, so the test can switch it both ways without an
        // ad service. The buttons are read after the next Refresh.
        rig.Engine.Session.RewardedVideoLoaded = true;
        rig.Refresh();
        Assert.True(rig.Menu!.Skin.buttonTry.interactable);
        Assert.All(rig.Menu.Videos.listButtonWatchAd, b => Assert.True(b.interactable));
        rig.Engine.Session.RewardedVideoLoaded = false;
        rig.Refresh();
        Assert.False(rig.Menu.Skin.buttonTry.interactable);
        Assert.All(rig.Menu.Videos.listButtonWatchAd, b => Assert.False(b.interactable));
    }

    [Fact]
    public void A_trial_counts_down_on_the_wall_clock_and_ends_after_180_s()
    {
        var start = new DateTime(2026, 5, 4, 10, 0, 0);
        var rig = MenuAt(start, 3);
        var m = rig.Menu;
        // With a video ready, the try button that is off further down can only be held off by the
        // running trial, and it can come back on once the trial ends.
        rig.Engine.Session.RewardedVideoLoaded = true;
        rig.Store.SetInt("TimeIDTry3", TrialStamp(start));
        rig.Refresh();

        Assert.Equal("3:00", m!.Skin.textTryButton!.text);
        Assert.Equal("TRYING", Plate(m));
        Assert.False(m.Skin.buttonPurchased2!.gameObject.activeSelf); // the word once, not twice
        Assert.False(m.Skin.buttonBuyGold!.gameObject.activeSelf);
        Assert.True(m.Play.buttonPlay.interactable);
        Assert.False(m.Skin.buttonTry.interactable);

        // The caption is 180 s less the time elapsed: 180 - 15 = 165 s, shown as 2:45.
        rig.Clock.Now = start.AddSeconds(15);
        rig.Refresh();
        Assert.Equal("2:45", m.Skin.textTryButton.text);

        // One second is left, and the skin must still be playable during it.
        rig.Clock.Now = start.AddSeconds(179);
        rig.Refresh();
        Assert.Equal("0:01", m.Skin.textTryButton.text);
        Assert.True(m.Play.buttonPlay.interactable);

        // The end is exclusive: at exactly 180 s the trial is over, and the Refresh that notices
        // it puts -1 back in the store.
        rig.Clock.Now = start.AddSeconds(180);
        rig.Refresh();
        Assert.Equal("TRY!", m.Skin.textTryButton.text);
        Assert.Equal(-1, rig.Store.GetInt("TimeIDTry3"));
        // The buttons are checked after one more Refresh, which starts from the cleared key rather
        // than from the expired stamp.
        rig.Refresh();
        Assert.True(m.Skin.buttonBuyDiamond!.gameObject.activeSelf);
        Assert.Equal(SkinOffer.DiamondOnlyCaption, Plate(m)); // skin 3 is sold for Diamond only
        Assert.False(m.Play.buttonPlay.interactable);
        Assert.True(m.Skin.buttonTry.interactable);
    }

    [Fact]
    public void A_skin_on_trial_can_be_played_and_the_match_opens()
    {
        var start = new DateTime(2026, 5, 4, 10, 0, 0);
        var rig = MenuAt(start, 8);
        // The trial began 30 s ago, so 150 s remain, enough to outlast the run below.
        rig.Store.SetInt("TimeIDTry8", TrialStamp(start) - 30);
        rig.Refresh();
        Assert.True(rig.Press(rig.Menu!.Play.buttonPlay));
        // The press only starts the change of scene, so the frames of 2.2 s are run before the
        // scene name is read.
        rig.Host.RunSeconds(2.2f);
        Assert.Equal(MainMenu.SceneOffline, rig.Scene);
    }

    /// <summary>
    /// From 23:59:00 to 00:00:01 is 61 s, which leaves 119 s or 1:59. In the row one day later,
    /// comparing times of day alone would give 30 s elapsed and a false 2:30, whereas the real
    /// difference is 86430 s.
    /// </summary>
    public static TheoryData<string, string, string> TrialsAcrossDayChanges => new()
    {
        // trial started at, menu refreshed at, try caption
        { "2026-05-04 23:59:00", "2026-05-05 00:00:01", "1:59" },
        { "2026-05-04 23:59:00", "2026-05-05 00:01:59", "0:01" },
        { "2026-05-04 23:59:00", "2026-05-05 00:02:00", "TRY!" },
        { "2026-12-31 23:58:30", "2027-01-01 00:00:00", "1:30" },
        { "2026-05-04 10:00:00", "2026-05-05 10:00:30", "TRY!" }, // the same time of day, one day later
        { "2026-05-04 10:00:00", "2026-05-04 10:00:00", "3:00" },
    };

    [Theory, MemberData(nameof(TrialsAcrossDayChanges))]
    public void A_trial_lasts_three_minutes_of_wall_clock_time_across_midnight_and_day_changes(string started, string now, string caption)
    {
        // The invariant culture keeps the parsed dates the same whatever the machine's regional
        // settings are.
        var start = DateTime.Parse(started, System.Globalization.CultureInfo.InvariantCulture);
        var rig = MenuAt(start, 4);
        rig.Store.SetInt("TimeIDTry4", TrialStamp(start));
        rig.Clock.Now = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        rig.Refresh();
        Assert.Equal(caption, rig.Menu!.Skin.textTryButton!.text);
        // The caption and SkinPlayable must agree: any countdown means the skin may be played,
        // "TRY!" means it may not.
        Assert.Equal(caption != "TRY!", rig.Menu.Skin.SkinPlayable(4));
        if (caption == "TRY!") Assert.Equal(-1, rig.Store.GetInt("TimeIDTry4"));
    }

    /// <summary>
    /// Read as seconds since 2020, values up to 86399 fall on the first day of that year, far more
    /// than 180 s before the clock used here. The -7 shows that a negative number other than -1 is
    /// handled too.
    /// </summary>
    [Theory]
    [InlineData(10 * 3600)]       // an older build's "trial began at 10:00:00", read at 10:00:00
    [InlineData(10 * 3600 - 30)]
    [InlineData(1)]
    [InlineData(86399)]
    [InlineData(-7)]              // a damaged value
    public void A_trial_start_that_is_not_a_timestamp_reads_as_over_and_a_new_trial_may_start(int stored)
    {
        var rig = MenuAt(new DateTime(2026, 5, 4, 10, 0, 0), 6);
        rig.Engine.Session.RewardedVideoLoaded = true;
        rig.Store.SetInt("TimeIDTry6", stored);
        // Asked before any Refresh, while the bad value is still stored, so SkinPlayable has to
        // reject it without relying on the clean-up that Refresh does.
        Assert.False(rig.Menu!.Skin.SkinPlayable(6));
        rig.Refresh();
        Assert.Equal("TRY!", rig.Menu.Skin.textTryButton!.text);
        Assert.Equal(-1, rig.Store.GetInt("TimeIDTry6"));
        rig.Refresh();
        Assert.True(rig.Menu.Skin.buttonTry.interactable);
        Assert.False(rig.Menu.Play.buttonPlay.interactable);
    }

    [Fact]
    public void A_trial_whose_start_lies_ahead_of_a_clock_set_back_ends_instead_of_lasting_until_then()
    {
        var now = new DateTime(2026, 5, 4, 10, 0, 0);
        var rig = MenuAt(now, 7);
        // This start lies 7200 s in the future. Counting it as running would keep the skin
        // playable for two hours and three minutes.
        rig.Store.SetInt("TimeIDTry7", TrialStamp(now.AddHours(2)));
        rig.Refresh();
        Assert.Equal("TRY!", rig.Menu!.Skin.textTryButton!.text);
        // A start 20 s ahead still counts as running, but the caption is capped: 180 + 20 would
        // read 3:20, and 3:00 is expected.
        rig.Store.SetInt("TimeIDTry7", TrialStamp(now.AddSeconds(20))); // a clock corrected by a few seconds
        rig.Refresh();
        Assert.Equal("3:00", rig.Menu.Skin.textTryButton.text);
    }

    [Fact]
    public void A_never_tried_skin_just_after_midnight_is_not_taken_for_a_running_trial()
    {
        // Taken as a second of the day, the stored -1 would lie 61 s before 00:01:00 and look like
        // a trial with 1:59 left. It has to be treated as a marker, not as a time.
        var rig = MenuAt(new DateTime(2026, 5, 4, 0, 1, 0), 5);
        Assert.Equal(-1, rig.Store.GetInt("TimeIDTry5"));
        Assert.False(rig.Menu!.Play.buttonPlay.interactable);
        Assert.Equal("TRY!", rig.Menu.Skin.textTryButton!.text);
    }

    [Fact]
    public void Buying_with_gold_and_diamond_owns_the_skin_or_opens_the_shop_when_short()
    {
        var rig = MenuAt(new DateTime(2026, 5, 4, 10, 0, 0), 2);
        var m = rig.Menu;
        // With 15000 Gold against a price of 20000 the press is accepted but leads to the shop,
        // and neither the balance nor the ownership changes.
        Assert.True(rig.Press(m!.Skin.buttonBuyGold!));
        Assert.True(m.panelShop!.activeSelf);
        Assert.Equal(15000, rig.Store.GetInt("Gold"));
        Assert.Equal("", rig.Store.GetString("SkinBody2"));
        // Closed so that the same check after the Diamond attempt proves that the shop opened
        // anew.
        m.ClosePanel(m.panelShop);

        // Exactly the price, so a balance equal to the cost must be enough and ends at 0.
        rig.Store.SetInt("Gold", 20000);
        Assert.True(rig.Press(m.Skin.buttonBuyGold!));
        // The buy button only asks; the Gold is taken and the skin stored as "OK" after the yes
        // button.
        Assert.True(rig.Press(m.Confirmations.confirmPanel!.yesButton!));
        Assert.Equal(0, rig.Store.GetInt("Gold"));
        // The bar is read before rig.Refresh is called, so the purchase itself has to bring it up
        // to date.
        Assert.Equal("0", m.Bar.coinText!.text);
        Assert.Equal("OK", rig.Store.GetString("SkinBody2"));
        rig.Refresh();
        Assert.Equal("PURCHASED", Plate(m));
        Assert.True(m.Play.buttonPlay.interactable);

        rig.Showroom!.Select(1);
        rig.Refresh();
        Assert.True(rig.Press(m.Skin.buttonBuyDiamond!));
        Assert.True(m.panelShop.activeSelf);
        Assert.Equal(50, rig.Store.GetInt("Diamond"));
        m.ClosePanel(m.panelShop);
        // The 50 Diamond held before were too few; 130 covers the price of 100 and leaves 30.
        rig.Store.SetInt("Diamond", 130);
        Assert.True(rig.Press(m.Skin.buttonBuyDiamond!));
        Assert.True(rig.Press(m.Confirmations.confirmPanel.yesButton!));
        Assert.Equal(30, rig.Store.GetInt("Diamond"));
        Assert.Equal("30", m.Bar.diamondText!.text);
        Assert.Equal("OK", rig.Store.GetString("SkinBody1"));
    }

    /// <summary>
    /// Worked through: 45 + 30 = 75 energy and 60 - 50 = 10 Diamond. The 60 in "75 / 60" does not
    /// cap an exchange.
    /// </summary>
    [Fact]
    public void Energy_exchange_takes_50_diamond_for_30_energy_beyond_60_and_names_the_reward()
    {
        var rig = new MenuRig().OpenMenu();
        var m = rig.Menu;
        rig.Store.SetInt("Energy", 45);
        rig.Store.SetInt("Diamond", 60);
        m!.ShowPanelShop();
        Assert.True(rig.Press(rig.Button("ButtonBuyEnergy")));
        // The exchange is asked for once before it happens.
        Assert.Equal(45, rig.Store.GetInt("Energy"));
        Assert.True(rig.Press(m.Confirmations.confirmPanel!.yesButton!));
        Assert.Equal(75, rig.Store.GetInt("Energy"));
        Assert.Equal(10, rig.Store.GetInt("Diamond"));
        Assert.Equal("75 / 60", m.Bar.energyText!.text);
        Assert.True(m.panelRewardNotice!.activeSelf);
        Assert.Equal("\"30 ENERGY\"", RewardNotice.Instance!.nameText!.text);

        // Closed first, so that the last check shows that the second press, with 10 Diamond
        // against a cost of 50, brought no new notice.
        RewardNotice.Instance.Close();
        Assert.True(rig.Press(rig.Button("ButtonBuyEnergy")));
        Assert.Equal(75, rig.Store.GetInt("Energy"));
        Assert.Equal(10, rig.Store.GetInt("Diamond"));
        Assert.False(m.panelRewardNotice.activeSelf);
    }

    [Fact]
    public void The_reward_notice_exists_hidden_after_the_menu_starts()
    {
        var rig = new MenuRig().OpenMenu();
        // Instance has to be set although the panel is inactive, because the notice is reached
        // through it when a reward is given.
        Assert.NotNull(RewardNotice.Instance);
        Assert.False(rig.Menu!.panelRewardNotice!.activeSelf);
    }
}
