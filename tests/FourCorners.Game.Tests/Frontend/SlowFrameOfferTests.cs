/*
 * Checks the notice that proposes a lower quality level when frames stay slow. The helper Menu
 * stores a level, opens the menu and fixes the frame time; a test then runs simulated seconds and
 * reads offer.Showing. The notice needs a median frame over 20 ms, a level above the lowest and a
 * screen free of other panels, and Lower or Keep stores an answer that stops it from coming back.
 * The private helpers at the end each put something on screen and return the action that removes
 * it, which lets one theory cover all those cases.
 */
using FourCorners.Engine;

namespace FourCorners.Game.Tests.Frontend;

public class SlowFrameOfferTests
{
    /// <summary>The menu at a stored level, drawn at a steady frame time.</summary>
    private static (MenuRig rig, SlowFrameOffer offer) Menu(int level, float frameSeconds)
    {
        // The level and its matching render scale are stored before OpenMenu, so the menu starts
        // with them.
        var rig = new MenuRig();
        rig.Store.SetString("FirstQuality", "OK");
        rig.Store.SetInt("Quality", level);
        rig.Store.SetFloat("ScaleRender", QualityLevel.Levels[level].renderScalePreset);
        rig.OpenMenu();
        // Set only after opening, so the frames spent on opening the menu run at the rig's own
        // frame time and the slow ones begin here.
        rig.Host.FrameSeconds = frameSeconds;
        return (rig, rig.Engine.FindObjectOfType<SlowFrameOffer>()!);
    }

    [Fact]
    public void Frames_slower_than_20_ms_for_five_seconds_bring_the_offer_once_and_lower_lowers_one_level()
    {
        var (rig, offer) = Menu(3, 0.030f);
        // The menu has been up 2.2 s; after its first second, five full seconds are watched before anything is said.
        rig.Host.RunSeconds(2.5f);
        // The menu has now been up 2.2 + 2.5 = 4.7 s, short of the 1 + 5 = 6 s needed.
        Assert.False(offer.Showing, "five full seconds of frames are watched first");
        // This takes the menu to 6.2 s, just past the 6 s.
        rig.Host.RunSeconds(1.5f);
        Assert.True(offer.Showing);
        Assert.Contains("from HIGH to MEDIUM", offer.message!.text);
        // 1 / 0.030 is 33.3, shown as a whole number.
        Assert.Contains("about 33 frames a second", offer.message.text);
        // The level does not change on its own.
        Assert.Equal(3, rig.Engine.Profile.Quality);

        offer.Lower();
        Assert.False(offer.Showing);
        // The profile and the live renderer are both checked, since the lower level must be stored
        // and also take effect at once.
        Assert.Equal(2, rig.Engine.Profile.Quality);
        Assert.Equal(0.8f, rig.Engine.Profile.RenderScale);
        Assert.Equal(0.8f, rig.Engine.Render.renderScale);
        Assert.False(rig.Engine.Render.shadows != ShadowQuality.None, "level 2 has no shadows");
        Assert.Equal(SlowFrameOffer.Lowered, rig.Engine.Profile.SlowFrameOffer);

        // Remembered: slow frames again, in a new scene, bring no second offer.
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunSeconds(12f);
        // Looked up again because loading the scene made a new offer object. It exists but stays
        // hidden, so the memory comes from the profile and not from the old object.
        Assert.False(rig.Engine.FindObjectOfType<SlowFrameOffer>()!.Showing);
        Assert.Equal(2, rig.Engine.Profile.Quality);
    }

    [Fact]
    public void Keep_leaves_the_level_and_is_remembered()
    {
        var (rig, offer) = Menu(4, 0.025f);
        rig.Host.RunSeconds(8f);
        Assert.True(offer.Showing);
        // Keep stores an answer just as Lower does, but leaves the level at 4.
        offer.Keep();
        Assert.False(offer.Showing);
        Assert.Equal(4, rig.Engine.Profile.Quality);
        Assert.Equal(SlowFrameOffer.Kept, rig.Engine.Profile.SlowFrameOffer);
        rig.Engine.Scenes.LoadNow(MainMenuScene.Name);
        rig.Host.RunSeconds(12f);
        Assert.False(rig.Engine.FindObjectOfType<SlowFrameOffer>()!.Showing);
    }

    /// <summary>
    /// The limit is tested from both sides, 19 ms against 21 ms. Level 0 gets no offer even at 50
    /// ms, and level 1 is the lowest that can.
    /// </summary>
    [Theory]
    [InlineData(3, 1f / 60f, false)]   // fast enough
    [InlineData(3, 0.019f, false)]     // just inside the budget
    [InlineData(0, 0.050f, false)]     // nothing lower to offer
    [InlineData(1, 0.021f, true)]
    public void Only_a_median_frame_over_the_budget_above_the_lowest_level_brings_the_offer(int level, float frameSeconds, bool offered)
    {
        var (rig, offer) = Menu(level, frameSeconds);
        rig.Host.RunSeconds(15f);
        Assert.Equal(offered, offer.Showing);
        // Holds in the offered case too: showing the notice must not change the level.
        Assert.Equal(level, rig.Engine.Profile.Quality);
    }

    [Fact]
    public void A_few_slow_frames_among_fast_ones_bring_no_offer()
    {
        var (rig, offer) = Menu(3, 1f / 60f);
        // A third of the frames take 80 ms: the median stays fast.
        for (int i = 0; i < 600; i++)
        {
            // The mean of these frames is (80 + 16.7 + 16.7) / 3, about 38 ms, so a rule based on
            // the average would bring the offer. The median stays at 16.7 ms.
            rig.Host.FrameSeconds = i % 3 == 0 ? 0.080f : 1f / 60f;
            rig.Host.RunFrames(1);
        }
        Assert.False(offer.Showing);
    }

    [Theory]
    [InlineData(2, false)] // two slow frames in five: the median is fast, however long it goes on
    [InlineData(3, true)]  // three in five: the median is slow
    public void The_median_of_mixed_frames_decides(int slowInFive, bool offered)
    {
        var (rig, offer) = Menu(3, 1f / 60f);
        // The loop ends as soon as the notice appears; otherwise 1200 frames of 16.8 ms on average
        // make about 20 s, far beyond the watching time.
        for (int i = 0; i < 1200 && !offer.Showing; i++)
        {
            // With three slow frames in five the mean is (3 × 24 + 2 × 12) / 5 = 19.2 ms, under
            // the 20 ms limit, yet the median is 24 ms and the offer must come. Here too an
            // average would decide wrongly.
            rig.Host.FrameSeconds = i % 5 < slowInFive ? 0.024f : 0.012f;
            rig.Host.RunFrames(1);
        }
        Assert.Equal(offered, offer.Showing);
        // The notice names the median frame: 24 ms is about 42 frames a second.
        if (offered) Assert.Contains("about 42 frames a second", offer.message!.text);
    }

    [Fact]
    public void A_forced_level_or_a_benchmark_is_never_offered_to_be_lowered()
    {
        var (rig, offer) = Menu(3, 0.040f);
        // Switched off before the watching time is over; at 40 ms a frame the offer would
        // otherwise appear within the 12 s.
        rig.Engine.Session.SlowFrameOfferOff = true;
        rig.Host.RunSeconds(12f);
        Assert.False(offer.Showing);
        Assert.Equal("", rig.Engine.Profile.SlowFrameOffer);
    }

    [Fact]
    public void On_a_first_launch_the_offer_waits_for_the_name_panel_then_shows_on_top_and_takes_the_clicks()
    {
        // Built by hand instead of through Menu, because this menu has to open without a player
        // name so that the name panel is up.
        var rig = new MenuRig();
        rig.Store.SetString("FirstQuality", "OK");
        rig.Store.SetInt("Quality", 1);
        rig.Store.SetFloat("ScaleRender", QualityLevel.Levels[1].renderScalePreset);
        rig.OpenMenu(named: false);
        var offer = rig.Engine.FindObjectOfType<SlowFrameOffer>()!;
        var namePanel = rig.Menu!.panelNamePlayer!;
        rig.Host.FrameSeconds = 0.030f;
        rig.Host.RunSeconds(12f);
        Assert.True(namePanel.activeSelf);
        Assert.False(offer.Showing, "no offer over the name panel");

        rig.Engine.FindObjectOfType<NameEntryPanel>()!.inputField!.text = "Alice";
        Assert.True(rig.Press(rig.Button("ButtonSubmitName")));
        Assert.False(namePanel.activeSelf);
        // Two frames are enough because slowness was already measured behind the panel; closing it
        // does not start another five seconds of watching.
        rig.Host.RunFrames(2);
        Assert.True(offer.Showing, "the screen is free: the offer comes");
        Assert.Contains("from LOW to VERY LOW", offer.message!.text);

        // Drawn last, above every panel and the fade cover, and nothing behind it can be pressed.
        var drawn = rig.Engine.Ui.CollectDrawList();
        // The last entry of the draw list lies on top, and its parent has to be this very offer.
        Assert.Same(offer, drawn[^1].GetComponentInParent<SlowFrameOffer>());
        // Press returns false when the UI does not let the click through to the button.
        Assert.False(rig.Press(rig.Button("ButtonRename")), "the offer takes the clicks");
        Assert.True(rig.Press(rig.Button("ButtonKeep")));
        Assert.False(offer.Showing);
        Assert.Equal(SlowFrameOffer.Kept, rig.Engine.Profile.SlowFrameOffer);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("shop")]
    [InlineData("guide")]
    [InlineData("confirmation")]
    [InlineData("fade")]
    [InlineData("full-window ad")]
    public void The_offer_waits_while_another_panel_or_a_fade_is_up(string what)
    {
        var (rig, offer) = Menu(3, 0.030f);
        var menu = rig.Menu!;
        // Each arm opens its panel now and hands back the action that closes it. An unknown name
        // throws, so a mistyped case cannot pass unnoticed.
        Action close = what switch
        {
            "settings" => Open(menu.panelSetting!),
            "shop" => Open(menu.panelShop!),
            "guide" => OpenGuide(menu),
            "confirmation" => Ask(menu),
            "fade" => Fade(menu),
            "full-window ad" => ShowAd(rig),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
        // Long enough for the offer to have come on a free screen, so only the open panel can be
        // holding it back.
        rig.Host.RunSeconds(10f);
        Assert.False(offer.Showing);
        close();
        rig.Host.RunFrames(2);
        Assert.True(offer.Showing);
    }

    [Fact]
    public void In_a_match_the_offer_waits_while_the_result_screen_is_up()
    {
        var (engine, host, gm) = FourCorners.Game.Tests.Scenes.OfflineMatchScene.Load(2, 0, 5, rule: "International");
        // Level 3 leaves something lower to offer.
        engine.Profile.Quality = 3;
        host.FrameSeconds = 0.030f;
        host.RunSeconds(1f);
        var offer = engine.FindObjectOfType<SlowFrameOffer>()!;
        Assert.False(offer.Showing);
        // The result screen is switched on directly, so the match need not be played to its end.
        gm.Result.Screen!.SetActive(true);
        host.RunSeconds(10f);
        Assert.False(offer.Showing, "no offer over the match result");
        gm.Result.Screen!.SetActive(false);
        host.RunFrames(2);
        Assert.True(offer.Showing);
    }

    [Fact]
    public void While_the_offer_is_up_the_keys_do_not_reach_the_panel_under_it()
    {
        var (rig, offer) = Menu(3, 0.030f);
        rig.Host.RunSeconds(8f);
        Assert.True(offer.Showing);
        // A panel under the notice with a name typed in its field: Enter would take it.
        var namePanel = rig.Menu!.panelNamePlayer!;
        // Activated only after the offer is showing, since an open name panel would have kept the
        // offer from appearing.
        namePanel.SetActive(true);
        var creator = namePanel.GetComponentInChildren<NameEntryPanel>()!;
        creator.inputField!.text = "Alice";
        rig.Engine.Input.KeyDown(Key.Enter);
        rig.Host.RunFrames(2);
        // Released here so that the second KeyDown further down counts as a new press.
        rig.Engine.Input.KeyUp(Key.Enter);
        Assert.True(namePanel.activeSelf, "Enter reached the name panel under the notice");
        Assert.NotEqual("Alice", rig.Store.GetString("NamePlayer"));

        // Once the notice is gone the same key stores the name, which proves that the notice
        // blocked it and not the panel or its field.
        Assert.True(rig.Press(rig.Button("ButtonKeep")));
        rig.Engine.Input.KeyDown(Key.Enter);
        rig.Host.RunFrames(2);
        Assert.Equal("Alice", rig.Store.GetString("NamePlayer"));
    }

    private static Action Open(GameObject panel)
    {
        panel.SetActive(true);
        return () => panel.SetActive(false);
    }

    /// <summary>
    /// Opened through the guide's own method, and checked to be open, because a guide that failed
    /// to open would leave nothing for the offer to wait for.
    /// </summary>
    private static Action OpenGuide(MainMenu menu)
    {
        menu.Guide.ShowGuide();
        Assert.True(menu.Guide.guidePanel!.IsOpen);
        return () => menu.Guide.guidePanel.panel!.SetActive(false);
    }

    private static Action Ask(MainMenu menu)
    {
        // The callback is empty because the question is never answered; the returned action just
        // hides the panel.
        menu.Confirmations.confirmPanel!.Ask("LEAVE?", "", () => { });
        Assert.True(menu.Confirmations.confirmPanel.IsOpen);
        return () => menu.Confirmations.confirmPanel.panel!.SetActive(false);
    }

    private static Action ShowAd(MenuRig rig)
    {
        var ads = new LocalAdsService(rig.Engine, FourCorners.Game.Tests.Ads.AdsMenuRig.QuickAds());
        rig.Engine.Ads = ads;
        var ad = ads.CreateInterstitial("inter");
        // The order matters: load, let a second pass for the load to finish, show, then one frame,
        // after which the overlay must exist.
        ad.LoadAd(new AdRequest.Builder().Build());
        rig.Host.RunSeconds(1f);
        ad.Show();
        rig.Host.RunFrames(1);
        Assert.NotNull(ads.Overlay);
        return () => ads.Overlay!.Close();
    }

    private static Action Fade(MainMenu menu)
    {
        var fade = menu.Fade.cover!;
        // Enabled and opaque black stands for a fade in progress; disabling the cover ends it.
        fade.enabled = true;
        fade.color = Color.black;
        return () => fade.enabled = false;
    }
}
